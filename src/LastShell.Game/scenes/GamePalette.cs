/*
 * Holds one instance's set of named materials, each a colour, some with an emission that makes
 * them look lit from within. Objects built from the same field share one material, so changing it
 * at run time alters all of them, whereas a new palette brings its own set. The readonly fields
 * fix which material a name refers to, not the material's own settings.
 */
namespace LastShell.Game.scenes;

/// <summary>The materials of the game scene, made afresh for every build.</summary>
internal sealed class GamePalette
{
    public readonly Material Floor = new("floor", new Color(0.11f, 0.095f, 0.085f));
    public readonly Material Wall = new("wall", new Color(0.13f, 0.135f, 0.125f));
    public readonly Material Rug = new("rug", new Color(0.26f, 0.07f, 0.06f));
    public readonly Material TableWood = new("table wood", new Color(0.30f, 0.17f, 0.09f));
    public readonly Material Felt = new("felt", new Color(0.09f, 0.21f, 0.17f));
    public readonly Material DarkWood = new("dark wood", new Color(0.17f, 0.10f, 0.06f));
    public readonly Material GunMetal = new("gun metal", new Color(0.19f, 0.20f, 0.22f));
    public readonly Material Blackened = new("blackened", new Color(0.05f, 0.05f, 0.055f));
    public readonly Material Stock = new("stock", new Color(0.45f, 0.25f, 0.12f));
    public readonly Material Brass = new("brass", new Color(0.80f, 0.62f, 0.26f));
    public readonly Material Steel = new("steel", new Color(0.62f, 0.64f, 0.67f));
    /// <summary>
    /// Live and blank rounds have to be told apart at a glance: red with a slight glow here, a dull
    /// grey blue without any for the blank.
    /// </summary>
    public readonly Material LiveRound = new("live", new Color(0.80f, 0.10f, 0.08f)) { Emission = 0.15f };
    public readonly Material BlankRound = new("empty", new Color(0.38f, 0.46f, 0.56f));
    /// <summary>
    /// Glows five times as strongly as the live round itself (0.75 against 0.15), so the band
    /// stands out from the shell's body.
    /// </summary>
    public readonly Material LiveBand = new("live band", new Color(1f, 0.86f, 0.32f)) { Emission = 0.75f };
    public readonly Material Housing = new("housing", new Color(0.11f, 0.11f, 0.12f));
    public readonly Material Screen = new("screen", new Color(0.04f, 0.05f, 0.06f));
    public readonly Material Socket = new("socket", new Color(0.09f, 0.09f, 0.10f));
    /// <summary>
    /// Both life colours emit 0.8, so neither side's display outshines the other and only the hue
    /// tells them apart.
    /// </summary>
    public readonly Material PlayerLife = new("player life", new Color(0.25f, 0.95f, 0.55f)) { Emission = 0.8f };
    public readonly Material OpponentLife = new("opponent life", new Color(1f, 0.22f, 0.15f)) { Emission = 0.8f };
    public readonly Material Shade = new("lamp shade", new Color(0.14f, 0.13f, 0.10f));
    /// <summary>
    /// Full emission, shared only with the ember: the bulb must look like a light source whatever
    /// light falls on it.
    /// </summary>
    public readonly Material Bulb = new("bulb", new Color(1f, 0.86f, 0.62f)) { Emission = 1f };
    public readonly Material Cloth = new("cloth", new Color(0.20f, 0.19f, 0.23f));
    public readonly Material Skin = new("skin", new Color(0.64f, 0.58f, 0.52f));
    public readonly Material Eyes = new("eyes", new Color(0.95f, 0.9f, 0.75f)) { Emission = 0.8f };
    /// <summary>
    /// The aim hint in GameHud speaks of a red target and an amber diamond, so the colours of
    /// Target and SelfTarget must change together with that text.
    /// </summary>
    public readonly Material Target = new("target", new Color(0.95f, 0.20f, 0.15f)) { Emission = 0.6f };
    public readonly Material TargetRing = new("target ring", new Color(0.96f, 0.94f, 0.90f)) { Emission = 0.45f };
    public readonly Material SelfTarget = new("self target", new Color(1f, 0.70f, 0.20f)) { Emission = 0.6f };
    public readonly Material Can = new("can", new Color(0.75f, 0.12f, 0.16f));
    public readonly Material Paper = new("paper", new Color(0.92f, 0.90f, 0.85f));
    public readonly Material Ember = new("ember", new Color(1f, 0.45f, 0.15f)) { Emission = 1f };
    public readonly Material Plaster = new("plaster", new Color(0.2f, 0.19f, 0.17f));
    /// <summary>
    /// The fourth colour value is opacity. The two bottles at 0.8 are nearly solid, the glass at
    /// 0.55 and the lens at 0.45 show more of what lies behind.
    /// </summary>
    public readonly Material Bottle = new("bottle", new Color(0.18f, 0.32f, 0.2f, 0.8f));
    public readonly Material Amber = new("amber bottle", new Color(0.45f, 0.25f, 0.08f, 0.8f));
    public readonly Material Picture = new("picture", new Color(0.32f, 0.22f, 0.18f));
    public readonly Material Sconce = new("sconce", new Color(1f, 0.7f, 0.45f)) { Emission = 0.9f };
    public readonly Material Glass = new("glass", new Color(0.75f, 0.85f, 0.9f, 0.55f));

    public readonly Material MedkitCase = new("medkit case", new Color(0.92f, 0.92f, 0.89f));
    public readonly Material MedkitSeam = new("medkit seam", new Color(0.62f, 0.63f, 0.64f));
    /// <summary>
    /// Of the three medkit materials only the cross glows, which keeps the item recognisable in a
    /// dim room.
    /// </summary>
    public readonly Material MedkitCross = new("medkit cross", new Color(0.86f, 0.08f, 0.08f)) { Emission = 0.25f };
    public readonly Material DrinkCan = new("drink can", new Color(0.42f, 0.86f, 0.18f)) { Emission = 0.1f };
    /// <summary>
    /// Emits 0.5 against the can's 0.1, so the bolt stays legible on the bright green.
    /// </summary>
    public readonly Material DrinkBolt = new("drink bolt", new Color(1f, 0.86f, 0.12f)) { Emission = 0.5f };
    public readonly Material Lens = new("lens", new Color(0.62f, 0.82f, 1f, 0.45f)) { Emission = 0.15f };
    public readonly Material SlotIdle = new("item slot", new Color(0.055f, 0.13f, 0.105f));
    /// <summary>
    /// The same green as the idle slot at about three times the brightness (0.42 against 0.13),
    /// plus a glow, so a ready slot differs by more than its hue.
    /// </summary>
    public readonly Material SlotReady = new("item slot ready", new Color(0.16f, 0.42f, 0.3f)) { Emission = 0.3f };
}
