using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Colours an enemy's badge by the sprite its level controller picked: green when the player can beat it, red when it strikes.</summary>
public sealed class BadgeTint : Component
{
    Image? _image;
    Sprite? _shown;

    public WorldText? Label { get; set; }
    /// <summary>The level's colours for the two cases; the builder sets them from the level's look.</summary>
    public Color Beatable { get; set; } = Color.White;
    public Color Stronger { get; set; } = Color.White;

    protected override void Start() => _image = GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (_image == null || Label == null || ReferenceEquals(_image.Sprite, _shown)) return;
        _shown = _image.Sprite;
        var sprites = CanvasManager.instance?.enemyLevelSprites;
        bool beatable = sprites is { Length: > 0 } && ReferenceEquals(_shown, sprites[0]);
        Label.BadgeColor = beatable ? Beatable : Stronger;
    }
}
