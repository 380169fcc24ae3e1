/*
 * Draws an emote by looking its number up in a table of drawing methods and letting the chosen one
 * place shapes under a new root widget. Each method works through a Canvas100, which converts grid
 * units to the size asked for. The pictures rely on painting order: later shapes cover earlier
 * ones, and many features are cut to form by a patch in the face's own colour. Moving a line
 * within a picture can therefore spoil it.
 */
using static LastShell.Game.scenes.HudWidgets;

namespace LastShell.Game.scenes;

/// <summary>
/// The six emote pictures, drawn from shapes on a 100 by 100 grid scaled into their rectangle: laugh, angry, cool,
/// cry, thumbs up and skull. The emote number is the position in this set.
/// </summary>
internal static class EmoteBubbles
{
    private static readonly Color Yellow = new(1f, 0.83f, 0.23f);
    private static readonly Color Red = new(0.91f, 0.27f, 0.24f);
    private static readonly Color Dark = new(0.14f, 0.09f, 0.07f);
    private static readonly Color Mouth = new(0.48f, 0.12f, 0.12f);
    private static readonly Color Tear = new(0.35f, 0.7f, 1f);
    private static readonly Color Skin = new(0.96f, 0.77f, 0.54f);
    private static readonly Color Bone = new(0.93f, 0.9f, 0.84f);

    /// <summary>
    /// The order is a contract: an emote's number is its index here, so reordering the entries
    /// changes what a given number shows.
    /// </summary>
    private static readonly Action<Canvas100>[] Pictures = [Laugh, Angry, Cool, Cry, ThumbsUp, Skull];

    public static int Count => Pictures.Length;

    /// <summary>Draws emote <paramref name="emote"/> into a square of <paramref name="rect"/> under <paramref name="parent"/>.</summary>
    public static GameObject Draw(int emote, GameObject parent, Rect rect)
    {
        // The number must lie between 0 and Count - 1, as it indexes Pictures directly.
        var root = Widget("Emote " + emote, parent, rect);
        Pictures[emote](new Canvas100(root, rect.Width, rect.Height));
        return root;
    }

    private static void Laugh(Canvas100 c)
    {
        c.Face(Yellow);
        // Each closed eye is a dark triangle with a smaller yellow one over it. The yellow one
        // reaches y 43, past the dark one's end at 42, so the base is open and only a bent line
        // remains.
        foreach (float x in new[] { 22f, 58f })
        {
            c.Shape(x, 26, 20, 16, Dark, ImageShape.Triangle);
            c.Shape(x + 3, 32, 14, 11, Yellow, ImageShape.Triangle);
        }
        c.Shape(22, 44, 56, 40, Mouth, ImageShape.Ellipse);
        // Hides the mouth down to y 64, the middle of the ellipse that runs from 44 to 84, and so
        // leaves a laughing half. The tongue has to come after this patch.
        c.Shape(18, 40, 64, 24, Yellow, ImageShape.Rectangle);
        c.Shape(38, 70, 24, 11, new Color(0.95f, 0.45f, 0.5f), ImageShape.Ellipse);
        c.Shape(6, 38, 11, 16, Tear, ImageShape.Ellipse);
        c.Shape(83, 38, 11, 16, Tear, ImageShape.Ellipse);
    }

    private static void Angry(Canvas100 c)
    {
        c.Face(Red);
        foreach (float x in new[] { 24f, 58f })
        {
            c.Shape(x, 40, 18, 16, Color.White, ImageShape.Ellipse);
            c.Shape(x + 6, 44, 8, 9, Dark, ImageShape.Ellipse);
            // Covers the eye's top from y 40 to 46, together with the top of the pupil, which
            // gives a flat, lowered lid.
            c.Shape(x - 2, 35, 22, 11, Red, ImageShape.Rectangle);
        }
        // The brows are text, one backslash and one slash, slanting down towards the nose.
        c.Label(16, 14, 68, 30, "\\   /", 30);
        c.Shape(30, 64, 40, 26, Dark, ImageShape.Ellipse);
        // Covers the mouth from its middle at y 77 downwards, so the upper arc is left as a frown;
        // Laugh keeps the lower half instead.
        c.Shape(26, 77, 48, 16, Red, ImageShape.Rectangle);
        c.Shape(72, 8, 18, 18, new Color(0.55f, 0.05f, 0.05f), ImageShape.Star);
    }

    private static void Cool(Canvas100 c)
    {
        c.Face(Yellow);
        c.Shape(14, 32, 32, 20, Dark, ImageShape.RoundedRectangle);
        c.Shape(54, 32, 32, 20, Dark, ImageShape.RoundedRectangle);
        // Overlaps each lens by 2 units, so no seam shows when the picture is scaled.
        c.Shape(44, 36, 12, 5, Dark, ImageShape.Rectangle);
        c.Shape(6, 36, 10, 4, Dark, ImageShape.Rectangle);
        c.Shape(84, 36, 10, 4, Dark, ImageShape.Rectangle);
        c.Shape(19, 35, 8, 4, Color.White, ImageShape.Rectangle);
        c.Shape(59, 35, 8, 4, Color.White, ImageShape.Rectangle);
        c.Shape(36, 56, 38, 24, Mouth, ImageShape.Ellipse);
        // Leaves the mouth's lower part from y 67 to 80. The mouth is centred on x 55, not 50,
        // which makes the smile lopsided.
        c.Shape(32, 54, 46, 13, Yellow, ImageShape.Rectangle);
    }

    private static void Cry(Canvas100 c)
    {
        c.Face(Yellow);
        c.Shape(22, 38, 20, 6, Dark, ImageShape.Ellipse);
        c.Shape(58, 38, 20, 6, Dark, ImageShape.Ellipse);
        // Stream and drop share the eye's centre: for the left eye, 27 + 5, 25 + 7 and 22 + 10 all
        // give 32.
        foreach (float x in new[] { 27f, 63f })
        {
            c.Shape(x, 42, 10, 36, Tear, ImageShape.RoundedRectangle);
            c.Shape(x - 2, 74, 14, 14, Tear, ImageShape.Ellipse);
        }
        c.Shape(36, 62, 28, 22, Dark, ImageShape.Ellipse);
        c.Shape(33, 74, 34, 14, Yellow, ImageShape.Rectangle);
    }

    private static void ThumbsUp(Canvas100 c)
    {
        c.Face(new Color(0.31f, 0.55f, 0.97f));
        c.Shape(30, 14, 17, 38, Skin, ImageShape.RoundedRectangle);
        // Overlaps the thumb from y 42 to 52 in the same colour, so the two shapes read as one
        // hand.
        c.Shape(28, 42, 40, 38, Skin, ImageShape.RoundedRectangle);
        // Three creases divide the fist into four fingers and end at x 66, where the cuff begins.
        foreach (float y in new[] { 52f, 61f, 70f })
            c.Shape(46, y, 20, 2, new Color(0.72f, 0.5f, 0.3f), ImageShape.Rectangle);
        c.Shape(66, 42, 12, 38, new Color(0.12f, 0.2f, 0.45f), ImageShape.Rectangle);
    }

    private static void Skull(Canvas100 c)
    {
        c.Face(new Color(0.23f, 0.18f, 0.29f));
        c.Shape(18, 12, 64, 58, Bone, ImageShape.Ellipse);
        // The jaw starts at y 54, well inside the cranium that ends at 70, so both merge into one
        // outline.
        c.Shape(30, 54, 40, 28, Bone, ImageShape.RoundedRectangle);
        c.Shape(27, 32, 19, 19, Dark, ImageShape.Ellipse);
        c.Shape(54, 32, 19, 19, Dark, ImageShape.Ellipse);
        c.Shape(45, 52, 10, 10, Dark, ImageShape.Triangle);
        foreach (float x in new[] { 38f, 46f, 54f, 62f })
            c.Shape(x, 68, 2, 13, Dark, ImageShape.Rectangle);
    }

    /// <summary>Places shapes given on a 100 by 100 grid into a picture's rectangle.</summary>
    private sealed class Canvas100(GameObject root, float width, float height)
    {
        public void Face(Color color)
        {
            var face = Shape(3, 3, 94, 94, color, ImageShape.Ellipse);
            face.Border = new Color(0, 0, 0, 0.35f);
        }

        public Image Shape(float x, float y, float w, float h, Color color, ImageShape shape) =>
            Panel("Shape", root, Scaled(x, y, w, h), color, shape);

        /// <summary>
        /// The font size follows the height alone: size 30 in a picture 60 high becomes 18.
        /// </summary>
        public void Label(float x, float y, float w, float h, string text, float size) =>
            HudWidgets.Label("Mark", root, Scaled(x, y, w, h), text, size * height / 100, Dark, bold: true);

        /// <summary>
        /// Horizontal values scale with the width and vertical ones with the height, so a rectangle
        /// that isn't square stretches the picture. At 50 by 50, a shape at x 22 with width 56
        /// lands at 11 with width 28.
        /// </summary>
        private Rect Scaled(float x, float y, float w, float h) =>
            new(x * width / 100, y * height / 100, w * width / 100, h * height / 100);
    }
}
