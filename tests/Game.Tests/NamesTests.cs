/*
 * Looks up public names by reflection and checks that each manager's static property follows the
 * current world. Member paths are split at the dots and resolved from Type, which searches the
 * game assembly for the first step. The manager test nests two hosts and switches between them, so
 * a plain static value shared by both worlds would fail it. A renamed member breaks a test here
 * even when the rest of the code still compiles.
 */
using System.Reflection;
using MeshTransformation;
using SwoleSprint.Engine;

namespace SwoleSprint.Game.Tests;

/// <summary>
/// The names other components, scenes and tools look up by reflection or by name: each type, member and
/// namespace is there as spelt, and the managers publish themselves in static members read in the current world.
/// </summary>
public class NamesTests
{
    /// <summary>
    /// InputAndMove serves only to reach the assembly. TransformationMesh is listed below too, so
    /// it must live in this same assembly despite its other namespace.
    /// </summary>
    static readonly Assembly GameAssembly = typeof(InputAndMove).Assembly;

    // Type, then member; a nested type is a step of the path (ZentrikSDK.Monetization.ShowInterstitial).
    public static TheoryData<string> Members => new(
        "BossCamFol.CamPriority", "ButtonController.Next", "CamManager.CineJump", "CamManager.CinePole",
        "CanvasManager.AddCoinPoint", "CanvasManager.EnableEndPanel", "CanvasManager.GemCollectingNew",
        "CharacterLevelController.characterLevel", "CharacterLevelControllers.LevelCheck", "ChiledPartMultipler.GrowArmParts",
        "CoinManager.AddCoins", "CoinManager.Coins", "Dontsetroy.control", "EnemyController.myLevel", "FunJump.wallcollider",
        "HeadManager.CanInject", "IceActive.Open", "IceOrFire.SetIceOrFireEffect", "InjectorMini.InjectorOpen", "InjectorMini.InjectorPlay",
        "InputAndMove.ArmDist", "InputAndMove.Back", "InputAndMove.FinishWallRightLeft", "InputAndMove.IceFinish", "InputAndMove.IceStart",
        "InputAndMove.Jump", "InputAndMove.JumpGeneral", "InputAndMove.PoleFinish", "InputAndMove.PoleFinishAnim", "InputAndMove.PoleStart",
        "InputAndMove.RopeFinish", "InputAndMove.RopeStart", "InputAndMove.StartWall", "InputAndMove.WallOpen", "InputAndMove.WallStart",
        "Jump.MoveOnForward", "KelmoEvent.Send", "MarketManager.FireCost", "MarketManager.OtherButtonActive", "MarketManager.PlayerTips",
        "ZentrikSDK.Monetization.IsRewardedVideoAvailable", "ZentrikSDK.Monetization.ShowInterstitial", "ZentrikSDK.Monetization.ShowRewardedVideo",
        "ZentrikSDK.Tracking.ProgressEvent", "ZentrikSDK.Tracking.AdEvent", "ZentrikSDKBehaviour.RewardedVideoResultDelegate",
        "Pole.AutoRotate", "Pole.MoveOnHorizontal", "Pole.sensitivity", "PoolWaitForSeconds.Wait", "PoolWaitForSeconds.WaitRealtime",
        "PowerUpButtonsManager.Active", "RoadEndData.Datas", "Run.MoveOnForward", "Run.MoveOnHorizontal", "Run.sensitivity",
        "SaveController.Gems", "SaveController.Gold", "SaveController.Level", "SaveController.PowerLevel", "SaveController.SteroidCounter",
        "SaveController.Tutorial", "SaveController.Instance", "ScoreText.Round", "ScoreText.ScoreAsText", "ShapeSystem.AnimController",
        "ShapeSystem.GetAttackDistance", "ShapeSystem.Ice", "ShapeSystem.MeshManiplator", "ShapeSystem.RunAnim", "ShapeSystem.animAttackKeyKod",
        "ShapeSystem.attackAnimKeys", "ShapeSystem.collectedSteroidCount", "ShapeSystem.injectors", "ShapeSystem.leftArmActiv",
        "ShapeSystem.poleBar", "ShapeSystem.poleBarArrow", "SpinePartController.GrowParts", "TouchMovement.StartTouchPos",
        "TouchMovement.TouchMove", "UiToWorldPosition.WorldPos", "WallOpen.WallColliderOpen", "Win_LevelIndicator.Anim",
        "TransformationMesh.Start_", "TransformationMesh.NewMesh_");

    [Theory]
    [MemberData(nameof(Members))]
    public void Each_named_member_is_public_as_spelt(string path)
    {
        // For ZentrikSDK.Monetization.ShowInterstitial the first step gives the type, the loop
        // moves to the nested Monetization, and the last step is the member. A path of two steps
        // skips the loop.
        var steps = path.Split('.');
        var type = Type(steps[0]);
        for (int i = 1; i < steps.Length - 1; i++)
            type = type.GetNestedType(steps[i]) ?? throw new Xunit.Sdk.XunitException($"{type.Name} has no nested type {steps[i]}");
        string name = steps[^1];
        // Any public kind of member will do, static or instance, and overloads are fine, so
        // turning a field into a property passes while a change of spelling or visibility does
        // not. FlattenHierarchy also lets in public statics inherited from a base class.
        bool found = type.GetMember(name, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.FlattenHierarchy).Length > 0
            || type.GetNestedType(name) != null;
        Assert.True(found, $"{type.FullName} has no public {name}");
    }

    [Theory]
    [InlineData("InputAndMove", "Instance")]
    [InlineData("CamManager", "instance")]
    [InlineData("BossState", "instance")]
    [InlineData("CanvasManager", "instance")]
    [InlineData("MarketManager", "instance")]
    [InlineData("BoxPanel", "Instance")]
    [InlineData("TutorialManager", "Instance")]
    [InlineData("CharacterLevelControllers", "Instance")]
    [InlineData("KelmoEvent", "instance")]
    public void Managers_publish_themselves_in_a_static_member_each_world_keeps_its_own(string typeName, string member)
    {
        var type = Type(typeName);
        // A static field is not found here, nor is a property inherited from a base class, since
        // FlattenHierarchy is left out. The manager has to declare the property itself.
        var p = type.GetProperty(member, BindingFlags.Public | BindingFlags.Static);
        Assert.True(p is { CanRead: true }, $"{typeName}.{member} is not a public static property");
        Assert.Equal(type, p!.PropertyType);
        // The getter runs again on each call, so the answer follows whichever world is current at
        // that moment.
        object? Published() => p.GetValue(null);

        // The market reads the saves as it wakes.
        Component Make() => new SceneObject(typeName).AddComponent(type);
        // Each world needs its own saves, made before the manager; those of the outer world do not
        // serve the inner one.
        static void Saves() => new SceneObject("Save").AddComponent<SaveController>();

        using (var a = new HeadlessHost())
        {
            Saves();
            var inA = Make();
            Assert.Same(inA, Published());
            // A new host makes its world current while the first is still alive, so the property
            // must read null here until this world has its own manager.
            using (var b = new HeadlessHost())
            {
                Assert.Null(Published());
                Saves();
                var inB = Make();
                Assert.Same(inB, Published());
                // Going back to the first world must bring back its manager, which shows that the
                // second did not overwrite it.
                a.World.MakeCurrent();
                Assert.Same(inA, Published());
            }
        }
        // Both earlier hosts are disposed by now, and a fresh world must not see a manager left
        // over from them.
        using var later = new HeadlessHost();
        Assert.Null(Published());
    }

    [Fact]
    public void The_mesh_morph_lives_in_its_own_namespace()
    {
        // The member test finds types by simple name and would not notice a move to another
        // namespace, so the namespace is checked here.
        Assert.Equal("MeshTransformation", typeof(TransformationMesh).Namespace);
        Assert.Equal("MeshTransformation", typeof(Uv_).Namespace);
    }

    /// <summary>
    /// Finds a top-level public type by its simple name. Single fails both when there is no match
    /// and when two namespaces hold the same name, so a lookup by bare name stays unambiguous.
    /// Nested types are left out and are reached through their outer type.
    /// </summary>
    static Type Type(string name)
    {
        var matches = GameAssembly.GetExportedTypes().Where(t => t.Name == name && !t.IsNested).ToList();
        return Assert.Single(matches);
    }
}
