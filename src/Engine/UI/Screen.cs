using System.Numerics;
using System.Runtime.CompilerServices;

namespace SwoleSprint.Engine;

/// <summary>
/// The game view's size and safe area in pixels, from the bottom-left corner with y up (as touches).
/// The safe area is the screen less the insets a host reports (a notch, rounded corners); the whole
/// screen when it reports none.
/// </summary>
public static class Screen
{
    sealed class Insets { public float Left, Bottom, Right, Top; }

    static readonly ConditionalWeakTable<World, Insets> Table = new();

    static World W => World.Current ?? throw new InvalidOperationException("No world is running.");

    public static float Width => W.Input.ScreenSize.X;
    public static float Height => W.Input.ScreenSize.Y;

    public static Rect SafeArea => SafeAreaOf(W);

    public static Rect SafeAreaOf(World world)
    {
        var size = world.Input.ScreenSize;
        if (!Table.TryGetValue(world, out var i)) return new Rect(0f, 0f, size.X, size.Y);
        float w = MathF.Max(0f, size.X - i.Left - i.Right), h = MathF.Max(0f, size.Y - i.Bottom - i.Top);
        return new Rect(MathF.Min(i.Left, size.X), MathF.Min(i.Bottom, size.Y), w, h);
    }

    /// <summary>Sets the pixels the safe area leaves out on each side.</summary>
    public static void SetSafeAreaInsets(World world, float left, float bottom, float right, float top)
    {
        if (left < 0f || bottom < 0f || right < 0f || top < 0f)
            throw new ArgumentOutOfRangeException(nameof(left), "Safe-area insets are 0 or more pixels.");
        var i = Table.GetValue(world, _ => new Insets());
        (i.Left, i.Bottom, i.Right, i.Top) = (left, bottom, right, top);
    }

    public static Vector2 Size => W.Input.ScreenSize;
}
