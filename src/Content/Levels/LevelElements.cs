using System.Numerics;
using SwoleSprint.Content.Characters;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Levels;

/// <summary>
/// What the runner variants' elements need in a level: every enemy's fire look, flames and ice pieces, and
/// each variant's three power effects for the duel. All is built at load and only switched on in play.
/// </summary>
static class LevelElements
{
    /// <summary>The look a fire strike burns into: white so the rig's vertex colours show through until "_DetailMix" rises.</summary>
    public static readonly Color Ember = Color.FromHex("#E2461A");

    /// <summary>Shared by a level's characters: one fire material, so every burning enemy glows alike.</summary>
    public sealed class Looks
    {
        public readonly Material Fire = FireMaterial();
        public readonly Material Ice = new("Ice", Color.FromHex("#5CCBF5").WithAlpha(0.8f)) { Blend = BlendMode.Transparent };
        public readonly Material Effect = new("Element Effect", Color.White, ShaderKind.Unlit) { Blend = BlendMode.Transparent };
        // A faceted crystal: few sides read as ice.
        public readonly Mesh Shard = Primitives.Sphere(0.5f, 6, 3, "Ice Shard");
    }

    static Material FireMaterial()
    {
        var m = new Material("Enemy Fire", Color.White);
        m.SetFloat(Material.DetailMixProperty, 0f);
        m.SetColor(Material.DetailColorProperty, Ember);
        return m;
    }

    // Around the hips, in the rig's units: (position, size, tilt about Z, tilt about X).
    static readonly (Vector3 At, Vector3 Size, float Roll, float Pitch)[] IcePieces =
    [
        (new(0.45f, -0.35f, 0.1f), new(0.5f, 1.5f, 0.5f), -18f, 6f),
        (new(-0.45f, -0.3f, -0.1f), new(0.55f, 1.4f, 0.5f), 20f, -8f),
        (new(0.05f, -0.2f, 0.45f), new(0.5f, 1.7f, 0.45f), 4f, 22f),
        (new(-0.1f, -0.25f, -0.45f), new(0.45f, 1.3f, 0.5f), -6f, -20f),
        (new(0.3f, 0.45f, -0.25f), new(0.4f, 0.9f, 0.4f), -35f, -10f),
        (new(-0.3f, 0.5f, 0.25f), new(0.4f, 0.85f, 0.4f), 32f, 12f),
    ];

    /// <summary>
    /// An enemy's fire look, its flames (inactive until struck) and its ice pieces (at scale 0 until
    /// <see cref="IceActive.Open"/>), riding on the hips bone so they stay with the ragdoll as it tumbles.
    /// </summary>
    public static void Dress(EnemyController enemy, CharacterRig rig, Looks looks)
    {
        enemy.fireMaterial = looks.Fire;
        var hips = rig.Hips;
        var flames = new SceneObject("Flames", hips, active: false);
        flames.AddComponent<ParticleSystem>(p => Flames(p, looks, Color.FromHex("#FFD23A"), Color.FromHex("#FF3B1A"), 0.35f, 1.2f));
        enemy.fireParticals.Add(flames);
        for (int i = 0; i < IcePieces.Length; i++)
        {
            var (at, size, roll, pitch) = IcePieces[i];
            var piece = new SceneObject("Ice " + i, hips);
            piece.Transform.LocalPosition = at;
            piece.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);
            piece.Transform.LocalScale = Vector3.Zero;
            var shape = new SceneObject("Shard", piece.Transform);
            shape.Transform.LocalScale = size;
            shape.AddComponent<MeshRenderer>(r => { r.Mesh = looks.Shard; r.SharedMaterial = looks.Ice; });
            enemy.iceActives.Add(piece.AddComponent<IceActive>());
        }
    }

    /// <summary>The variant's green, yellow and red power effects, inactive under the runner until the duel shows one.</summary>
    public static void PowerEffects(IceOrFire element, CharacterVariant variant, Transform runner, Looks looks)
    {
        element.greenPartical = Power("Power Green", variant, runner, looks, LevelLook.Beatable);
        element.yellowPartical = Power("Power Yellow", variant, runner, looks, LevelLook.Orange);
        element.redPartical = Power("Power Red", variant, runner, looks, LevelLook.Stronger);
    }

    static SceneObject Power(string name, CharacterVariant variant, Transform runner, Looks looks, Color zone)
    {
        var o = new SceneObject(name, runner, active: false);
        o.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        var light = Color.Lerp(zone, Color.White, 0.35f);
        o.AddComponent<ParticleSystem>(p =>
        {
            switch (variant)
            {
                case CharacterVariant.Fire:
                    Flames(p, looks, light, zone, 0.55f, 1.8f);
                    p.Looping = false;
                    p.Duration = 1.2f;
                    p.Bursts.Add(new ParticleBurst(0f, 40));
                    break;
                case CharacterVariant.Ice:
                    // Frost: flakes thrown out in a ring that hang and drift down.
                    Bursts.Set(p, 1.2f, 70, speed: (2f, 4.5f), lifetime: (0.8f, 1.4f), size: (0.22f, 0.42f),
                        Color.Lerp(zone, Color.White, 0.55f), zone.WithAlpha(0f), gravity: -0.8f);
                    p.RateOverTime = 50f;
                    p.ShapeRadius = 0.5f;
                    p.Drag = 2.5f;
                    p.EndSize = 0.5f;
                    p.MaxParticles = 160;
                    p.Material = looks.Effect;
                    break;
                default:
                    // Plain sparks: a fast burst that falls.
                    Bursts.Set(p, 0.8f, 60, speed: (5f, 9f), lifetime: (0.4f, 0.8f), size: (0.14f, 0.26f),
                        light, zone.WithAlpha(0f), gravity: -9f);
                    p.RateOverTime = 40f;
                    p.ShapeRadius = 0.3f;
                    p.Drag = 1.5f;
                    p.EndSize = 0.3f;
                    p.MaxParticles = 128;
                    p.Material = looks.Effect;
                    break;
            }
        });
        return o;
    }

    /// <summary>Licks that rise and shrink from <paramref name="hot"/> to <paramref name="cool"/>.</summary>
    static void Flames(ParticleSystem p, Looks looks, Color hot, Color cool, float radius, float scale)
    {
        p.Looping = true;
        p.Duration = 1f;
        p.RateOverTime = 45f * scale * scale;
        p.ShapeRadius = radius;
        p.MinSpeed = 0.3f * scale; p.MaxSpeed = 1f * scale;
        p.Gravity = new Vector3(0f, 5f * scale, 0f);
        p.Drag = 1f;
        p.MinLifetime = 0.35f; p.MaxLifetime = 0.7f;
        p.MinSize = 0.35f * scale; p.MaxSize = 0.6f * scale;
        p.EndSize = 0.25f;
        p.StartColor = hot;
        p.EndColor = cool.WithAlpha(0f);
        p.MaxParticles = scale > 1.5f ? 200 : 64;
        p.Material = looks.Effect;
    }
}
