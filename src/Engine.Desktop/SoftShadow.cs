using System.Numerics;
using Raylib_cs;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// An interface image's soft shadow: four rounded rectangles, each a little larger and lower than the last, laid
/// over one another in one colour. Under the interface program one quad works out in its pixels how many of them
/// cover each one, so the rasteriser fills the shadow's area once instead of four times, with no corner fans and
/// no change of program.
/// </summary>
static class SoftShadow
{
    public const int Layers = 4;

    /// <summary>
    /// The rectangle of layer <paramref name="i"/> under a body at <paramref name="body"/> (view pixels, y down): grown by
    /// its share of <paramref name="softness"/> and moved by <paramref name="offset"/> (up positive), a little lower the larger.
    /// </summary>
    public static Rectangle Layer(Rectangle body, Vector2 offset, float softness, int i)
    {
        float grow = softness * (1f - i / (float)Layers);
        return new Rectangle(body.X + offset.X - grow * 0.5f, body.Y - offset.Y - grow * 0.5f + grow * 0.25f, body.Width + grow, body.Height + grow);
    }

    /// <summary>Draws the shadow under the interface program; <paramref name="layer"/> is the colour each of the four layers is drawn in.</summary>
    public static void Draw(InterfaceProgram program, Rectangle body, float radius, Vector2 offset, float softness, Raylib_cs.Color layer)
    {
        // The quad's texture coordinates are its corners seen from the middle of the smallest layer, before it sinks.
        var middle = new Vector2(body.X + offset.X + body.Width * 0.5f, body.Y - offset.Y + body.Height * 0.5f);
        float depth = program.Shadow(new Vector2(body.Width * 0.5f, body.Height * 0.5f), softness, radius);
        var outer = Layer(body, offset, softness, 0);
        // A pixel wider all round, for the edge's soft pixel.
        InterfaceProgram.Quad(outer.X - 1f, outer.Y - 1f, outer.X + outer.Width + 1f, outer.Y + outer.Height + 1f, middle, depth, layer);
    }
}
