using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Track;

/// <summary>
/// The end of a road in a headless world: a key-wall row, brick walls, boxes and a body to throw through them,
/// with the level's canvas manager and the save controller. Pieces are built while awakening is held back,
/// the way a scene builds them.
/// </summary>
sealed class FinishRoad : IDisposable
{
    public readonly HeadlessHost Host;
    public World W => Host.World;
    public readonly CanvasManager Canvas;
    public readonly SaveController Save;

    public FinishRoad(int seed = 1, Action<World>? saved = null)
    {
        Host = new HeadlessHost(seed);
        saved?.Invoke(W);
        var managers = new SceneObject("Managers");
        Canvas = managers.AddComponent<CanvasManager>();
        Save = managers.AddComponent<SaveController>();
    }

    public void Dispose() => Host.Dispose();

    public void Build(Action build)
    {
        W.BeginDeferredAwake();
        build();
        W.EndDeferredAwake();
    }

    /// <summary>A hidden row root with <paramref name="count"/> hidden walls 2 apart, each a panel with a padlock child.</summary>
    public (SceneObject Root, BoxCollider[] Walls, SceneObject[] Keys, Material Open, Material Closed) KeyWallRow(int count)
    {
        var open = new Material("Wall Open");
        var closed = new Material("Wall Closed");
        var root = new SceneObject("Key Walls", active: false);
        var walls = new BoxCollider[count];
        var keys = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            var wall = new SceneObject($"Key Wall {i}", root.Transform, active: false);
            wall.Transform.LocalPosition = new Vector3(0f, 1.5f, 10f + 2f * i);
            wall.AddComponent<MeshRenderer>(r => r.SharedMaterial = open);
            walls[i] = wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(7f, 3f, 0.25f));
            keys[i] = new SceneObject("Key", wall.Transform);
            keys[i].AddComponent<MeshRenderer>(r => r.SharedMaterial = open);
        }
        return (root, walls, keys, open, closed);
    }

    public WallOpen AddRow(SceneObject root, BoxCollider[] walls, SceneObject[] keys, Material closed) =>
        root.AddComponent<WallOpen>(w =>
        {
            w.wallColliders = walls;
            w.keys = keys;
            w.closeMaterial = closed;
        });

    /// <summary>
    /// A wall of six kinematic bricks across the road at <paramref name="z"/>, a trigger in front of them, a label and, for gold,
    /// coins and a burst; <paramref name="parked"/> bricks are off until the wall breaks, as a level lays them.
    /// </summary>
    public BrickWaillController BrickWall(float z, float rate, bool gold = false, bool parked = false)
    {
        var root = new SceneObject($"Brick Wall x{rate}");
        root.Transform.Position = new Vector3(0f, 0f, z);
        root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(7f, 6f, 1.6f); c.Center = new Vector3(0f, 3f, 0f); });
        for (int i = 0; i < 6; i++)
        {
            var brick = new SceneObject("Brick", root.Transform);
            brick.Transform.LocalPosition = new Vector3(-2.5f + i, 0.35f, 0f);
            brick.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.9f, 0.6f, 0.6f); c.Enabled = !parked; });
            brick.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.Mass = 0.5f; b.Enabled = !parked; });
        }
        var label = new SceneObject("Multiplier", root.Transform).AddComponent<WorldText>(t => t.Value = $"x{rate}");
        label.Transform.LocalPosition = new Vector3(0f, 3.5f, 0f);
        SceneObject? goldObj = null;
        ParticleSystem? burst = null;
        if (gold)
        {
            goldObj = new SceneObject("Gold", root.Transform);
            burst = new SceneObject("Gold Burst", root.Transform).AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        }
        return root.AddComponent<BrickWaillController>(b =>
        {
            b.multiplerText = label;
            b.rate = rate;
            b.isGold = gold;
            b.goldObj = goldObj;
            b.goldEffect = burst;
        });
    }

    /// <summary>A dynamic ball with that tag, flying along +Z at <paramref name="speed"/> without gravity.</summary>
    public RigidBody Thrown(string tag, float z, float speed = 8f)
    {
        var o = new SceneObject(tag) { Tag = tag };
        o.Transform.Position = new Vector3(0f, 1.5f, z);
        o.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        var body = o.AddComponent<RigidBody>(b => { b.UseGravity = false; b.Mass = 50f; });
        body.Velocity = new Vector3(0f, 0f, speed);
        return body;
    }

    public static bool AllDynamic(BrickWaillController wall) =>
        wall.GetComponentsInChildren<RigidBody>().All(b => !b.IsKinematic);

    public static bool NoneDynamic(BrickWaillController wall) =>
        wall.GetComponentsInChildren<RigidBody>().All(b => b.IsKinematic);
}
