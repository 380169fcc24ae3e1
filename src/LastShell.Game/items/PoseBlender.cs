namespace LastShell.Game.items;

/// <summary>
/// Drives the figure's joints from its animator's parameters: each parameter's pose eases in over
/// <see cref="BlendSeconds"/> while the parameter holds and eases out after it, on top of the seated pose.
/// It leaves the joints alone while the animator is disabled (the figure is a ragdoll).
/// </summary>
public sealed class PoseBlender : Component
{
    public const float BlendSeconds = 0.3f;

    public Animator Animator = null!;

    /// <summary>The joints in <see cref="FigureJoint"/> order; their rotations when the figure wakes are the seated pose.</summary>
    public List<Transform> Joints = new();
    public List<ParameterPose> Poses = new();

    private Quaternion[] _seated = [];
    private Quaternion[] _work = [];
    private float[] _weights = [];

    // Whether each pose's parameter holds, kept from the animator's changes rather than looked up by name each frame.
    private bool[] _held = [];

    protected override void Awake()
    {
        _seated = Joints.Select(j => j.LocalRotation).ToArray();
        _work = new Quaternion[Joints.Count];
        _weights = new float[Poses.Count];
        _held = new bool[Poses.Count];
    }

    protected override void OnEnable()
    {
        Animator.ParameterChanged += OnParameterChanged;
        for (int i = 0; i < Poses.Count; i++)
            _held[i] = Poses[i].Parameter.Length == 0 || Animator.GetBool(Poses[i].Parameter);
    }

    protected override void OnDisable() => Animator.ParameterChanged -= OnParameterChanged;

    private void OnParameterChanged(string parameter, bool value)
    {
        for (int i = 0; i < Poses.Count; i++)
            if (Poses[i].Parameter.Length > 0 && Poses[i].Parameter == parameter) _held[i] = value;
    }

    /// <summary>How far the pose of a parameter has eased in, 0 to 1.</summary>
    public float Weight(string parameter)
    {
        int i = Poses.FindIndex(p => p.Parameter == parameter);
        return i < 0 ? 0 : Smooth(_weights[i]);
    }

    protected override void Update()
    {
        float step = Time.DeltaTime / BlendSeconds;
        for (int i = 0; i < Poses.Count; i++)
            _weights[i] = Math.Clamp(_weights[i] + (_held[i] ? step : -step), 0f, 1f);
        if (Animator.Enabled) Apply();
    }

    private void Apply()
    {
        Array.Copy(_seated, _work, _seated.Length);
        float seconds = (float)Time.GameTime;
        for (int i = 0; i < Poses.Count; i++)
        {
            float w = Smooth(_weights[i]);
            if (w <= 0f) continue;
            var pose = Poses[i];
            foreach (var (joint, euler) in pose.Joints)
                _work[(int)joint] = Quaternion.Slerp(_work[(int)joint], Rotation.FromEuler(euler), w);
            if (pose.SwingJoint is { } swinging)
            {
                float phase = MathF.Sin(seconds * pose.SwingPerSecond * MathF.Tau);
                _work[(int)swinging] *= Rotation.FromEuler(pose.SwingTurn * (phase * w));
            }
        }
        for (int j = 0; j < Joints.Count; j++) Joints[j].LocalRotation = _work[j];
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);
}
