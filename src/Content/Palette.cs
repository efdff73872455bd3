using SwoleSprint.Engine;

namespace SwoleSprint.Content;

/// <summary>The game's palette, one place for every scene builder: track, pickups, bodies, badges, power bar and buttons.</summary>
public static class Palette
{
    public static readonly Color SkyTop = Color.FromHex("#5EC8FF");
    public static readonly Color SkyHorizon = Color.FromHex("#CDEFFF");
    public static readonly Color Road = Color.FromHex("#EAF2FF");
    public static readonly Color Stripe = Color.FromHex("#B9D3F5");
    public static readonly Color Side = Color.FromHex("#7FA7E0");
    public static readonly Color Liquid = Color.FromHex("#35E06B");
    public static readonly Color Glass = Color.FromHex("#DFFFE9");
    public static readonly Color Gem = Color.FromHex("#FF4FA3");
    public static readonly Color Gold = Color.FromHex("#FFC531");
    public static readonly Color Skin = Color.FromHex("#F2B48C");
    public static readonly Color Shorts = Color.FromHex("#2B4CD8");
    public static readonly Color FireAccent = Color.FromHex("#FF6A2B");
    public static readonly Color IceAccent = Color.FromHex("#7FE3FF");
    public static readonly Color PurpleShirt = Color.FromHex("#8E44FF");
    /// <summary>A badge the runner beats, the power bar's middle, primary buttons.</summary>
    public static readonly Color Green = Color.FromHex("#2FCB5A");
    public static readonly Color Orange = Color.FromHex("#FF9A2E");
    /// <summary>A badge that beats the runner, the power bar's ends, the enemies' shirts.</summary>
    public static readonly Color Red = Color.FromHex("#E8453C");
    /// <summary>Secondary buttons.</summary>
    public static readonly Color Blue = Color.FromHex("#3E8BFF");
    public static readonly Color Ink = Color.FromHex("#1B2340");
    /// <summary>Text and shadows on the interface's light cards and pills.</summary>
    public static readonly Color UiInk = Color.FromHex("#22304A");
}
