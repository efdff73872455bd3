using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using SwoleSprint.Content.Levels;
using static SwoleSprint.Content.Screens.UiParts;

namespace SwoleSprint.Content.Finish;

/// <summary>
/// The end-of-road pieces for scene builders. <c>Attach…</c> puts the game component on parts a builder made
/// itself; <c>Build…</c> makes the parts too (crates and brick walls as a level lays them) and attaches the component. Everything is
/// built while the scene is built: the components wake once the builder is done.
/// </summary>
public static class FinishPieces
{

    // --- wiring onto a builder's own parts ---

    /// <summary>The key-wall row on <paramref name="root"/>: walls first to last, one padlock per wall. The row drops in when the root is first shown.</summary>
    public static WallOpen AttachKeyWallRow(SceneObject root, IReadOnlyList<BoxCollider> walls, IReadOnlyList<SceneObject> keys, Material closeMaterial) =>
        root.AddComponent<WallOpen>(w =>
        {
            w.wallColliders = walls.ToArray();
            w.keys = keys.ToArray();
            w.closeMaterial = closeMaterial;
        });

    /// <summary>
    /// A brick wall on <paramref name="root"/>, which carries the trigger volume the boss flies into; its bricks are
    /// the root's direct children with a kinematic rigid body.
    /// </summary>
    public static BrickWaillController AttachBrickWall(SceneObject root, float rate, bool isGold, WorldText? label,
        SceneObject? goldObj = null, ParticleSystem? goldEffect = null) =>
        root.AddComponent<BrickWaillController>(b =>
        {
            b.rate = rate;
            b.isGold = isGold;
            b.multiplerText = label;
            b.goldObj = goldObj;
            b.goldEffect = goldEffect;
        });

    /// <summary>A breakable box on <paramref name="root"/>, which carries the trigger the character runs into.</summary>
    public static BoxCOntroller AttachBox(SceneObject root, IReadOnlyList<SceneObject> pieces, SceneObject? partical) =>
        root.AddComponent<BoxCOntroller>(b =>
        {
            b.pice = pieces.ToArray();
            b.partical = partical;
        });

    /// <summary>The same, given the pieces' rigid bodies.</summary>
    public static BoxCOntroller AttachBox(SceneObject root, IReadOnlyList<RigidBody> pieces, SceneObject? partical) =>
        AttachBox(root, pieces.Select(p => p.Owner).ToArray(), partical);

    /// <summary>What a wall's label reads: "x1.5", "x10".</summary>
    public static string MultiplierLabel(float rate) => "x" + ScoreText.Round(rate, 2);

    // --- built with their looks ---

    /// <summary>
    /// <paramref name="count"/> glass walls across the road, <paramref name="spacing"/> apart from <paramref name="first"/>
    /// (local to <paramref name="parent"/>, at the road's surface), each with a padlock. The root and the walls start hidden;
    /// show the root at the finish and the row drops in.
    /// </summary>
    public static WallOpen BuildKeyWallRow(Transform parent, Vector3 first, float spacing, int count, FinishLook look, float width = TrackTuning.TrackWidth)
    {
        var root = new SceneObject("Key Walls", parent, active: false);
        var panel = Primitives.Box(new Vector3(width, FinishTuning.KeyWallHeight, 0.25f));
        var lockBody = Primitives.Box(new Vector3(0.7f, 0.6f, 0.2f));
        var walls = new BoxCollider[count];
        var keys = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            var wall = new SceneObject($"Key Wall {i}", root.Transform, active: false);
            wall.Transform.LocalPosition = first + new Vector3(0f, FinishTuning.KeyWallHeight * 0.5f, i * spacing);
            wall.AddComponent<MeshRenderer>(r => { r.Mesh = panel; r.SharedMaterial = look.KeyWallOpen; });
            walls[i] = wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(width, FinishTuning.KeyWallHeight, 0.25f));
            var key = new SceneObject("Key", wall.Transform);
            key.Transform.LocalPosition = new Vector3(0f, 0.2f, -0.2f);
            Part("Lock", key.Transform, lockBody, look.GoldMat, Vector3.Zero);
            Part("Shackle", key.Transform, look.Shackle, look.SteelMat, new Vector3(0f, 0.38f, 0f), null, MathEx.Euler(90f, 0f, 0f));
            keys[i] = key;
        }
        return AttachKeyWallRow(root, walls, keys, look.KeyWallClosed);
    }

    /// <summary>The level's brick wall at <paramref name="at"/> (world, on the road), with the wall component on it.</summary>
    public static BrickWaillController BuildBrickWall(Transform parent, Vector3 at, float rate, bool isGold)
    {
        // The same wall the level builder lays, so the showcase breaks what a level breaks.
        var wall = LevelProps.BrickWall(parent, new LevelLook(), at, new BrickWall(0, rate, isGold));
        return AttachBrickWall(wall.Root, wall.Rate, wall.IsGold, wall.Label, wall.GoldObj, wall.GoldEffect);
    }

    /// <summary>The level's wooden crate at <paramref name="at"/> (world, on the road), with the box component on it.</summary>
    public static BoxCOntroller BuildBox(Transform parent, Vector3 at)
    {
        // The same crate the level builder makes, so the showcase breaks what a level breaks.
        var box = LevelProps.Box(parent, at, new LevelLook());
        return AttachBox(box.Root, box.Pieces, box.Partical);
    }

    /// <summary>
    /// The gold counter, top left under the gem counter, and the coin manager that flies <paramref name="pool"/> pooled
    /// coins to it, on a layer over the rest of <paramref name="canvas"/>. The counter starts at <paramref name="startCount"/>
    /// (the saved gold, so each landing coin counts up to the new balance).
    /// </summary>
    public static CoinManager BuildCoinCounter(Transform canvas, int startCount = 0, int pool = 10)
    {
        var card = Ui("Gold Counter", canvas, new Vector2(0f, 1f), new Vector2(40f, -240f), new Vector2(280f, 110f), new Vector2(0f, 0.5f));
        card.AddComponent<Image>(i =>
        {
            i.Color = FinishLook.Gold; i.CornerRadius = 55f; i.TouchTarget = false;
            i.ShadowColor = FinishLook.Ink.WithAlpha(0.25f);
        });
        var icon = Ui("Gold Icon", card.Transform, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(84f, 84f));
        CoinFace(icon);
        var textObj = Ui("Gold Count", card.Transform, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(160f, 96f), new Vector2(1f, 0.5f));
        var text = textObj.AddComponent<Text>(t =>
        {
            t.Value = "0"; t.FontSize = 76f; t.Color = Color.White; t.Alignment = TextAlignment.Right;
            t.OutlineWidth = 4f; t.OutlineColor = Color.FromHex("#A8680A");
        });

        var template = Ui("Flying Coin", canvas, Vector2.Zero, Vector2.Zero, new Vector2(72f, 72f));
        template.SetActive(false);
        CoinFace(template);
        var layer = Ui("Coins", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        layer.GetComponent<RectTransform>()!.Stretch();
        return layer.AddComponent<CoinManager>(m =>
        {
            m.coinUIText = text;
            m.animatedCoinPrefab = template;
            m.target = icon.Transform;
            m.maxCoins = pool;
            m.minAnimDuration = 0.5f;
            m.maxAnimDuration = 0.9f;
            m.easeType = Ease.InBack;
            m.spread = 60f;
            m.Coins = startCount;
        });
    }

    /// <summary>A round gold coin with a darker rim and a lighter face.</summary>
    static void CoinFace(SceneObject o)
    {
        o.AddComponent<Image>(i =>
        {
            i.Color = FinishLook.Gold; i.CornerRadius = 999f; i.TouchTarget = false;
            i.BorderWidth = 6f; i.BorderColor = FinishLook.GoldEdge;
        });
        var face = Ui("Face", o.Transform, new Vector2(0.5f, 0.5f), new Vector2(-4f, 4f), Vector2.Zero);
        var r = face.GetComponent<RectTransform>()!;
        r.AnchorMin = new Vector2(0.28f, 0.28f);
        r.AnchorMax = new Vector2(0.62f, 0.72f);
        face.AddComponent<Image>(i => { i.Color = FinishLook.GoldShine; i.CornerRadius = 999f; i.TouchTarget = false; });
    }

    static MeshRenderer Part(string name, Transform parent, Mesh mesh, Material material, Vector3 local, Vector3? scale = null, Quaternion? rotation = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        if (scale is Vector3 s) o.Transform.LocalScale = s;
        if (rotation is Quaternion q) o.Transform.LocalRotation = q;
        return o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
    }
}
