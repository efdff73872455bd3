using System.Numerics;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// The portrait 9:16 picture inside the window: as large as fits, centred, with bars on the sides or
/// above and below. Window pixels run from the top-left with y down; game pixels from the
/// bottom-left with y up, as the engine's touches and cameras expect.
/// </summary>
public readonly record struct GameView(int X, int Y, int Width, int Height)
{
    public const float Aspect = 9f / 16f;

    public static GameView Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new GameView(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        int w = windowWidth, h = (int)MathF.Round(windowWidth / Aspect);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = Math.Max(1, (int)MathF.Round(windowHeight * Aspect));
        }
        return new GameView((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    public Vector2 Size => new(Width, Height);

    /// <summary>A window point as a game point (may lie outside the view).</summary>
    public Vector2 WindowToGame(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    public Vector2 GameToWindow(Vector2 game) => new(game.X + X, Y + Height - game.Y);

    public bool ContainsWindowPoint(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
