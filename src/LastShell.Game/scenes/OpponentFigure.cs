using LastShell.Game.items;
using static LastShell.Game.scenes.SceneShapes;

namespace LastShell.Game.scenes;

/// <summary>
/// The opponent: a figure of eleven rigid parts on ball joints, seated on the chair across the table and facing the
/// player, with its props in the right hand and its poses for every animator parameter.
/// </summary>
internal static class OpponentFigure
{
    // Masses chosen for the hit impulse of 2000-4000 up and 4000-7000 back: it jolts the figure up and back into
    // the chair, its arms fly off the table, and it slumps forward before the second is over, never leaving its seat.
    private const float PelvisMass = 75f;
    private const float ChestMass = 90f;
    private const float HeadMass = 24f;
    private const float UpperArmMass = 15f;
    private const float ForearmMass = 12f;
    private const float ThighMass = 36f;
    private const float ShinMass = 24f;

    /// <summary>Gravity at the scene's scale of about 10 cm per unit.</summary>
    private static readonly Vector3 SceneGravity = new(0, -98.1f, 0);

    /// <summary>Top speed of a body, also at that scale: about 6 m/s.</summary>
    private const float SceneMaxSpeed = 60f;

    private const float PropScale = 1.2f;

    public static Opponent Build(GamePalette m)
    {
        var physics = World.Current!.Physics;
        physics.Gravity = SceneGravity;
        physics.FloorHeight = GamePoses.Floor;
        physics.MaxLinearSpeed = SceneMaxSpeed;
        ChairColliders();

        var figure = Pivot("Opponent", null, GamePoses.OpponentSeat);
        var joints = new Transform[Enum.GetValues<FigureJoint>().Length];

        var pelvis = Body("Pelvis", figure, new Vector3(0, 5.55f, -0.7f), Vector3.Zero, PelvisMass, null);
        pelvis.AddComponent<BoxCollider>(c => c.Size = new Vector3(3.2f, 1.4f, 2.6f));
        Box("Hips", pelvis, m.Cloth, Vector3.Zero, new Vector3(3.2f, 1.4f, 2.6f));

        var chest = Body("Chest", pelvis, new Vector3(0, 0.6f, 0.1f), new Vector3(-6, 0, 0), ChestMass, 35f);
        BoxShape(chest, new Vector3(0, 2.5f, 0), new Vector3(3.4f, 5f, 2.2f));
        Part("Torso", chest, PrimitiveMesh.Capsule, m.Cloth, new Vector3(0, 2.5f, 0), new Vector3(3.4f, 5.2f, 2.2f));
        Part("Shoulders", chest, PrimitiveMesh.Capsule, m.Cloth, new Vector3(0, 4.25f, -0.1f), new Vector3(1.2f, 5.2f, 1.5f), new Vector3(0, 0, 90));
        joints[(int)FigureJoint.Waist] = chest.Transform;

        var head = Body("Head", chest, new Vector3(0, 5f, -0.1f), Vector3.Zero, HeadMass, 40f);
        head.AddComponent<SphereCollider>(c =>
        {
            c.Center = new Vector3(0, 1.5f, -0.15f);
            c.Radius = 1.05f;
        });
        Part("Neck", head, PrimitiveMesh.Cylinder, m.Skin, new Vector3(0, 0.4f, 0), new Vector3(0.75f, 0.9f, 0.75f));
        var skull = Part("Skull", head, PrimitiveMesh.Sphere, m.Skin, new Vector3(0, 1.5f, -0.15f), new Vector3(1.9f, 2.25f, 1.95f));
        Part("Hood", skull, PrimitiveMesh.Sphere, m.Cloth, new Vector3(0, 0.08f, 0.14f), new Vector3(1.12f, 1.04f, 0.92f));
        foreach (int side in new[] { -1, 1 })
            Part("Eye", skull, PrimitiveMesh.Sphere, m.Eyes, new Vector3(side * 0.2f, 0.05f, -0.47f), new Vector3(0.13f, 0.07f, 0.06f));
        joints[(int)FigureJoint.Neck] = head.Transform;

        GameObject rightHand = null!;
        foreach (int side in new[] { -1, 1 })
        {
            // The figure faces the player, so its right side is on the player's left (-x).
            string name = side < 0 ? "Right" : "Left";
            var upper = Body(name + " upper arm", chest, new Vector3(side * 2.15f, 4.3f, -0.1f), side < 0 ? new Vector3(25, -1, 8) : new Vector3(25, 6, -2), UpperArmMass, 100f);
            BoxShape(upper, new Vector3(0, -1.65f, 0), new Vector3(0.95f, 3.4f, 0.95f));
            Part("Upper arm", upper, PrimitiveMesh.Capsule, m.Cloth, new Vector3(0, -1.65f, 0), new Vector3(0.95f, 3.5f, 0.95f));
            var fore = Body(name + " forearm", upper, new Vector3(0, -3.3f, 0), new Vector3(80, 0, 0), ForearmMass, 90f);
            BoxShape(fore, new Vector3(0, -1.6f, 0), new Vector3(0.85f, 3.3f, 0.85f));
            Part("Forearm", fore, PrimitiveMesh.Capsule, m.Cloth, new Vector3(0, -1.6f, 0), new Vector3(0.85f, 3.4f, 0.85f));
            var hand = Part("Hand", fore, PrimitiveMesh.Sphere, m.Skin, new Vector3(0, -3.45f, 0), new Vector3(0.8f, 1f, 0.55f));
            if (side < 0) rightHand = hand;
            joints[(int)(side < 0 ? FigureJoint.RightShoulder : FigureJoint.LeftShoulder)] = upper.Transform;
            joints[(int)(side < 0 ? FigureJoint.RightElbow : FigureJoint.LeftElbow)] = fore.Transform;

            var thigh = Body(name + " thigh", pelvis, new Vector3(side * 0.85f, -0.2f, -0.2f), new Vector3(90, 0, 0), ThighMass, 70f);
            BoxShape(thigh, new Vector3(0, -1.9f, 0), new Vector3(1.3f, 3.9f, 1.3f));
            Part("Thigh", thigh, PrimitiveMesh.Capsule, m.Cloth, new Vector3(0, -1.9f, 0), new Vector3(1.3f, 4f, 1.3f));
            var shin = Body(name + " shin", thigh, new Vector3(0, -3.8f, 0), new Vector3(-90, 0, 0), ShinMass, 80f);
            BoxShape(shin, new Vector3(0, -2.2f, 0), new Vector3(1.1f, 4.4f, 1.1f));
            Part("Shin", shin, PrimitiveMesh.Capsule, m.Cloth, new Vector3(0, -2.2f, 0), new Vector3(1.1f, 4.6f, 1.1f));
            Box("Shoe", shin, m.Blackened, new Vector3(0, -4.5f, -0.35f), new Vector3(1f, 0.5f, 1.6f));
            joints[(int)(side < 0 ? FigureJoint.RightHip : FigureJoint.LeftHip)] = thigh.Transform;
            joints[(int)(side < 0 ? FigureJoint.RightKnee : FigureJoint.LeftKnee)] = shin.Transform;
        }

        var props = Props(figure, rightHand, m);
        var animator = figure.AddComponent<Animator>();
        figure.AddComponent<PoseBlender>(p =>
        {
            p.Animator = animator;
            p.Joints = joints.ToList();
            p.Poses = OpponentParameterPoses.Poses();
        });
        return figure.AddComponent<Opponent>(o =>
        {
            o.Chest = chest.GetComponent<Rigidbody>()!;
            o.Head = head.GetComponent<Rigidbody>();
            o.Animator = animator;
            o.MagnGlass = props.MagnGlass;
            o.Drink = props.Drink;
            o.Saw = props.Saw;
            o.Cuffs = props.Cuffs;
            o.Syringe = props.Syringe;
        });
    }

    /// <summary>A rigid part on a pivot at its joint, held to its parent part by a ball joint within a swing limit.</summary>
    private static GameObject Body(string name, GameObject parent, Vector3 joint, Vector3 seated, float mass, float? swingLimit)
    {
        var part = Pivot(name, parent, joint, seated);
        var body = part.AddComponent<Rigidbody>(b =>
        {
            b.Mass = mass;
            b.IsKinematic = true;
        });
        if (swingLimit is { } limit && parent.GetComponent<Rigidbody>() is { } parentBody)
        {
            part.AddComponent<BallJoint>(j =>
            {
                j.ConnectedBody = parentBody;
                j.Anchor = Vector3.Zero;
                j.ConnectedAnchor = joint;
                j.SwingLimit = limit;
            });
        }
        return body.GameObject;
    }

    private static void BoxShape(GameObject part, Vector3 centre, Vector3 size) =>
        part.AddComponent<BoxCollider>(c =>
        {
            c.Center = centre;
            c.Size = size;
        });

    /// <summary>The chair's seat and back as solid boxes for the figure to fall against; the room builds their looks.</summary>
    private static void ChairColliders()
    {
        var chair = Pivot("Chair colliders", null, GamePoses.OpponentSeat);
        Pivot("Seat", chair, new Vector3(0, 4.6f, 0.6f)).AddComponent<BoxCollider>(c => c.Size = new Vector3(4.6f, 0.5f, 4.2f));
        Pivot("Back", chair, new Vector3(0, 9.2f, 2.7f)).AddComponent<BoxCollider>(c => c.Size = new Vector3(4.6f, 8.8f, 0.5f));
    }

    private sealed record PropSet(GameObject MagnGlass, GameObject Drink, GameObject Saw, GameObject Cuffs, GameObject Syringe);

    /// <summary>The props in the right hand, and the cuffs where the wrists meet in the cuffed pose, hidden until shown.</summary>
    private static PropSet Props(GameObject figure, GameObject hand, GamePalette m)
    {
        var grip = Pivot("Grip", hand.Transform.Parent!.GameObject, hand.Transform.LocalPosition);
        GameObject Prop(GameObject prop, Vector3 at, Vector3 euler)
        {
            prop.Transform.LocalPosition = at;
            prop.Transform.LocalEulerAngles = euler;
            prop.Transform.LocalScale = Vector3.One * PropScale;
            prop.SetActive(false);
            return prop;
        }
        return new PropSet(
            Prop(ItemModels.MagnifyingGlass(grip, m), new Vector3(0.3f, -0.6f, 0), new Vector3(0, 0, 90)),
            Prop(ItemModels.EnergyDrink(grip, m), new Vector3(0, -0.2f, -0.4f), new Vector3(90, 0, 0)),
            Prop(ItemModels.HandSaw(grip, m), new Vector3(0, -0.3f, 0), new Vector3(0, 90, 90)),
            Prop(ItemModels.Handcuffs(figure, m), new Vector3(0, 8f, -6f), new Vector3(90, 0, 0)),
            Prop(ItemModels.Syringe(grip, m), new Vector3(0, -0.5f, -0.3f), new Vector3(90, 0, 0)));
    }
}
