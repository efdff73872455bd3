/*
 * Checks how saved progress maps onto the preference store: the properties of SaveController, the
 * names held by the two key classes, and the Hacks component that writes chosen starting values.
 * The test runner makes a new instance for each test, so the store starts empty and one test's
 * writes cannot reach another. Values go in on one side, a property or a Hacks field, and are read
 * back from the raw key on the other, so a renamed key or a changed value type shows up here.
 */
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Progress;

public class SavedProgressTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly SaveController _save;
    World W => _host.World;

    /// <summary>
    /// The host is made by a field initializer, so its world already exists when this body creates
    /// the scene object.
    /// </summary>
    public SavedProgressTests() => _save = new SceneObject("services").AddComponent<SaveController>();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Every SetField must return true, so a misspelt field name fails the test instead of quietly
    /// leaving its key unwritten.
    /// </summary>
    Hacks MakeHacks(params (string Field, int Value)[] fields) =>
        new SceneObject("hacks").AddComponent<Hacks>(h =>
        {
            foreach (var (f, v) in fields) Assert.True(h.SetField(f, v));
        });

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        Assert.Same(_save, SaveController.Instance);
        Assert.Equal((1, 2, 0f, 0, 0, 0), (_save.Level, _save.PowerLevel, _save.Gems, _save.Gold, _save.Tutorial, _save.SteroidCounter));
        Assert.Empty(W.Prefs.Keys);   // reading writes nothing
    }

    [Fact]
    public void Properties_go_straight_to_their_keys()
    {
        _save.Level = 4;
        _save.Gems = 12.5f;
        _save.Gold = 30;
        _save.Tutorial = 2;
        _save.PowerLevel = 5;
        _save.SteroidCounter = 3;
        var p = W.Prefs;
        // The keys are spelled out here, so a changed constant fails too. PowerLevel is kept under
        // "Power", and gems are the one float.
        Assert.Equal(4, p.GetInt("Level"));
        Assert.Equal(12.5f, p.GetFloat("TotalGem"));
        Assert.Equal(30, p.GetInt("TotalGold"));
        Assert.Equal(2, p.GetInt("Tutorial"));
        Assert.Equal(5, p.GetInt("Power"));
        Assert.Equal(3, p.GetInt("StroidCount"));
        p.SetInt("TotalGold", 7);                 // no cache: a write elsewhere is seen at once
        Assert.Equal(7, _save.Gold);
    }

    [Fact]
    public void Key_constants_keep_their_order_and_spelling()
    {
        // GetFields returns the public constants, and the comparison is by position, so an added,
        // removed or reordered one fails.
        var constants = typeof(SaveDataName).GetFields().Select(f => (f.Name, (string)f.GetValue(null)!)).ToArray();
        Assert.Equal(new[]
        {
            ("LEVEL", "Level"), ("TOTAL_GEM", "TotalGem"), ("TOTAL_GOLD", "TotalGold"), ("HIPS", "Hips"),
            ("LEFT_ARM", "LeftArm"), ("RIGHT_ARM", "RightArm"), ("LEFT_LEG", "LeftLeg"), ("RIGHT_LEG", "RightLeg"),
            ("PLAYER_TIP", "PlayerTip"), ("TUTORIAL", "Tutorial"), ("PLAYER_LEVEL", "StartLevel"),
            ("PLAYER_LEVEL_COST", "StartLevelCost"), ("POWERLEVEL", "Power"), ("WALL_OPEN", "WallOpen"),
            ("WALL_LEVEL", "WallLevel"), ("HEAD_STREOID_COUNT", "HeadStroid"), ("STEROID_COUNTER", "StroidCount"),
        }, constants);
        // The rest live in their own table; save files already hold them under these names.
        var others = typeof(SaveKeys).GetFields().Select(f => (f.Name, (string)f.GetValue(null)!)).ToArray();
        Assert.Equal(new[]
        {
            ("TotalLevel", "TotalLevel"), ("Haptick", "Haptick"), ("Pot", "Pot"),
            ("AvailableInjector", "availableInjector"), ("InjectorGem", "injectorGem"),
        }, others);
    }

    [Fact]
    public void Hacks_with_all_fields_at_zero_change_nothing()
    {
        MakeHacks();
        // A negative value counts as unset, just like zero.
        MakeHacks(("Gold", 0), ("Level", -3));
        Assert.Empty(W.Prefs.Keys);
    }

    [Fact]
    public void Hacks_write_each_positive_field_to_its_key()
    {
        MakeHacks(("Gold", 500));
        Assert.Equal(new[] { "TotalGold" }, W.Prefs.Keys);
        Assert.Equal(500, W.Prefs.GetInt(SaveDataName.TOTAL_GOLD));

        // The five limbs get different numbers, so two swapped keys would be noticed.
        MakeHacks(("Level", 3), ("Gems", 40), ("Tutorial", 2), ("Hips", 1), ("RightArm", 2), ("LeftArm", 3),
            ("LeftLeg", 4), ("RightLeg", 5), ("OpenTube", 2));
        var p = W.Prefs;
        Assert.Equal((3, 40f, 2), (p.GetInt("Level"), p.GetFloat("TotalGem"), p.GetInt("Tutorial")));
        Assert.Equal((1, 2, 3, 4, 5, 2), (p.GetInt("Hips"), p.GetInt("RightArm"), p.GetInt("LeftArm"),
            p.GetInt("LeftLeg"), p.GetInt("RightLeg"), p.GetInt("Pot")));
        Assert.False(new SceneObject("x").AddComponent<Hacks>().SetField("Nope", 1));
    }

    [Fact]
    public void The_market_and_the_drag_injector_each_read_back_their_own_stock()
    {
        // One writes the key as a float, the other as an int.
        W.Prefs.SetFloat(SaveKeys.AvailableInjector, 3f);
        // The int does not replace the float under the same key: afterwards GetFloat still gives 3
        // and GetInt gives 2.
        W.Prefs.SetInt(SaveKeys.AvailableInjector, 2);
        Assert.Equal(3f, Prefs.GetFloat(SaveKeys.AvailableInjector, 0f));
        Assert.Equal(2, Prefs.GetInt(SaveKeys.AvailableInjector, 2));
        Assert.Equal(0, Prefs.GetInt(SaveKeys.InjectorGem, 0));
    }
}
