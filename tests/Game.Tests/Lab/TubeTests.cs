/*
 * Checks the tubes that change the player's variant: when they unlock, what a purchase charges and
 * saves, and when the figure changes. Variants are numbered 0 normal, 1 fire and 2 ice, both in
 * the saves and in the arrays given to VariantMorph. The shop tests use ShopRig, where separate
 * figures are switched on and off; the last two use MorphRig, where one body morphs from mesh to
 * mesh. Time passes only through Step and RunFor, so the checks stand just before and just after
 * the moment a change is due.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using SwoleSprint.Game.Tests.Body;

namespace SwoleSprint.Game.Tests.Lab;

public class TubeTests
{
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(2, true, true, false)]
    [InlineData(3, true, true, true)]
    public void Tubes_and_their_buttons_show_as_they_unlock(int pot, bool fireAndNormal, bool ice, bool fourth)
    {
        // The saved number opens tubes in stages: 1 shows fire and normal, 2 adds ice and 3 adds
        // the fourth.
        using var rig = new ShopRig(p => p.Int(SaveKeys.Pot, pot));
        rig.Host.Step(2);
        Assert.Equal(fireAndNormal, rig.FireTube.ActiveSelf && rig.NormalTube.ActiveSelf && rig.FireTubeButton.ActiveSelf && rig.NormalTubeButton.ActiveSelf);
        // The check above is already satisfied at stage 0 if just one of the four objects is
        // hidden, so this one also requires the fire tube and the normal button to be hidden.
        Assert.False(!fireAndNormal && (rig.FireTube.ActiveSelf || rig.NormalTubeButton.ActiveSelf));
        Assert.Equal(ice, rig.IceTube.ActiveSelf);
        Assert.Equal(ice, rig.IceTubeButton.ActiveSelf);
        Assert.Equal(fourth, rig.FourthTube.ActiveSelf);

        // In the row that starts at 3 this lowers the saved number, and the fourth tube must still
        // stay visible afterwards.
        rig.W.Prefs.SetInt(SaveKeys.Pot, 2);   // a later unlock shows at once; nothing hides again
        rig.Host.Step();
        Assert.True(rig.IceTube.ActiveSelf && rig.FireTube.ActiveSelf);
        Assert.Equal(fourth, rig.FourthTube.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "Normal Player")]
    [InlineData(1, "Fire Player")]
    [InlineData(2, "Ice Player")]
    public void The_saved_variant_stands_in_the_laboratory(int tip, string shown)
    {
        // No step follows, so the figure has to be chosen while the scene wakes. The rows for 1
        // and 2 prove a change, since the rig starts those figures hidden.
        using var rig = new ShopRig(p => p.Int(SaveDataName.PLAYER_TIP, tip));
        Assert.True(rig.W.FindObject(shown)!.ActiveSelf);
    }

    [Fact]
    public void Buying_a_variant_saves_it_and_charges_gold_at_once_then_changes_the_figure_in_three_seconds()
    {
        using var rig = new ShopRig(p => p.Int(SaveDataName.TOTAL_GOLD, 100).Int(SaveKeys.Pot, 2), fireCost: 30);
        rig.Host.Step();
        rig.Tubes.FireTubeButton();
        // The press itself saves the variant and takes 30 from 100 gold; no time has passed yet.
        Assert.Equal((1, 70), (rig.Market.PlayerTips, rig.Save.Gold));
        Assert.Equal("70", rig.GoldText.Value);
        Assert.False(rig.FireButton.Interactable);   // the market refreshed: fire is chosen now
        Assert.True(rig.NormalButton.Interactable);
        var copy = Assert.Single(rig.W.FindObjectsOfType<TubeController>());
        Assert.Equal(rig.FireTube.Transform.Position, copy.Transform.Position);

        // Times count from the press. The burst must start between 1.7 and 1.8 s, the figure must
        // swap between 1.8 and 2.05 s, and the tube must be gone by 3.05 s.
        rig.Host.RunFor(1.7f);
        Assert.False(rig.FireBurst.IsPlaying);
        rig.Host.RunFor(0.1f);
        Assert.True(rig.FireBurst.IsPlaying);
        Assert.True(rig.NormalPlayer.ActiveSelf);
        rig.Host.RunFor(0.25f);   // 2.05 s
        Assert.True(rig.FirePlayer.ActiveSelf);
        Assert.False(rig.NormalPlayer.ActiveSelf || rig.IcePlayer.ActiveSelf);
        Assert.Equal(1, rig.TubeCopies);
        rig.Host.RunFor(1f);
        Assert.Equal(0, rig.TubeCopies);
    }

    [Fact]
    public void Two_purchases_within_the_change_each_clear_their_own_tube_and_the_later_variant_stays()
    {
        // Fire is pressed at 0 s and ice at 1 s, and each purchase keeps its own clock. Fire
        // changes the figure at 2 s and clears its tube at 3 s; ice does so at 3 s and 4 s. The
        // gold falls by 30 and 40, from 500 to 430.
        using var rig = new ShopRig(p => p.Int(SaveDataName.TOTAL_GOLD, 500).Int(SaveKeys.Pot, 2), fireCost: 30, iceCost: 40);
        rig.Host.Step();
        rig.Tubes.FireTubeButton();
        rig.Host.RunFor(1f);
        rig.Tubes.IceTubeButton();
        Assert.Equal((2, 430), (rig.Market.PlayerTips, rig.Save.Gold));
        Assert.Equal(2, rig.TubeCopies);

        // The ice purchase is already saved, yet the fire figure still takes its turn, because its
        // own two seconds have run out first.
        rig.Host.RunFor(1.1f);    // 2.1 s: the fire figure shows, both tubes stand
        Assert.True(rig.FirePlayer.ActiveSelf);
        Assert.Equal(2, rig.TubeCopies);
        rig.Host.RunFor(1f);      // the first tube goes, the ice figure takes over
        Assert.Equal(1, rig.TubeCopies);
        Assert.True(rig.IcePlayer.ActiveSelf);
        rig.Host.RunFor(1f);
        Assert.Equal(0, rig.TubeCopies);
        Assert.False(rig.FirePlayer.ActiveSelf || rig.NormalPlayer.ActiveSelf);
    }

    [Theory]
    // chosen, gems, cost → pressable
    [InlineData(1, 1000f, 50f, false)]   // already chosen
    [InlineData(0, 50f, 50f, true)]
    [InlineData(0, 49.5f, 50f, false)]
    public void A_variant_button_asks_for_gems_and_another_variant_chosen(int chosen, float gems, float cost, bool pressable)
    {
        // This button compares gems, not gold. The row with 49.5 gems fails against a price of 50,
        // so the amount must not be rounded up before the comparison.
        using var rig = new ShopRig(p => p.Int(SaveDataName.PLAYER_TIP, chosen).Float(SaveDataName.TOTAL_GEM, gems));
        var o = new SceneObject("Fire Buy");
        var button = o.AddComponent<Button>();
        var label = new SceneObject("Fire Buy Cost", o.Transform).AddComponent<Text>();
        o.AddComponent<TubeButtonController>(t => { t.cost = cost; t.targetTip = 1; t.costText = label; });
        rig.Host.Step(2);
        Assert.Equal(pressable, button.Interactable);
        // The price is blank for the chosen variant only; a variant that costs too much still
        // shows its 50.
        Assert.Equal(chosen == 1 ? "" : "50", label.Value);
    }

    [Fact]
    public void A_variant_change_morphs_the_figure_and_then_shows_the_new_variant()
    {
        using var morphRig = new MorphRig((t, r) => { t.Rig = r.Root.Transform; t.UpdateSkinedMeshrenderer = true; });
        var host = morphRig.Host;
        // The saved values are set before SaveController and MarketManager are added, so both find
        // them when they wake.
        host.World.Prefs.SetInt(SaveKeys.Pot, 1);
        host.World.Prefs.SetInt(SaveDataName.TOTAL_GOLD, 100);
        var hair = new SceneObject("Hair", morphRig.Root.Transform).AddComponent<SkinnedMeshRenderer>();
        // The hair meshes are in variant order, and otherMeshes holds one such array for each
        // renderer in others: otherMeshes[0][1] is the fire hair.
        Mesh[] hairs = [new("Normal hair"), new("Fire hair"), new("Ice hair")];
        hair.SharedMesh = hairs[0];
        var figure = morphRig.Root.AddComponent<VariantMorph>(v =>
        {
            v.morph = morphRig.Morph;
            v.bodies = [morphRig.Mesh, morphRig.Target, morphRig.Mesh];
            v.others = [hair];
            v.otherMeshes = [hairs];
        });
        new SceneObject("Services").AddComponent<SaveController>();
        new SceneObject("Market").AddComponent<MarketManager>(m => m.FireCost = 10);
        // Only the figure is wired, so the purchase has to run without tubes, template, bursts or
        // separate player objects.
        var tubes = new SceneObject("Tubes").AddComponent<TubeManager>(t => t.labFigure = figure);
        host.Step();

        tubes.FireTubeButton();
        host.RunFor(1.9f);
        Assert.False(figure.IsMorphing);
        Assert.Null(morphRig.Morph.NewMesh_);
        host.RunFor(0.15f);   // the figure changes 2 s after the press
        Assert.True(figure.IsMorphing);
        Assert.Same(morphRig.Target, morphRig.Morph.NewMesh_);
        Assert.Same(hairs[0], hair.SharedMesh);
        host.RunFor(0.3f);    // half-way through: the hair changes where the body is nearest both shapes
        Assert.InRange(morphRig.Morph.Transformation, 0.3f, 0.8f);
        // The exact progress depends on the step length, so the expected hair follows from the
        // progress read: below 0.5 the old hair, from 0.5 the new.
        Assert.Same(morphRig.Morph.Transformation >= 0.5f ? hairs[1] : hairs[0], hair.SharedMesh);
        // The body's renderer keeps the old mesh until the morph lands; until then only the
        // morph's buffers carry the new shape.
        Assert.Same(morphRig.Mesh, morphRig.Skin.SharedMesh);
        // The body in the morph's target buffer is the variant's, posed like the body.
        var target = new Vector3[4];
        // The first two vertices must lie 2 apart in x, to three decimals. The absolute value lets
        // the pair run in either direction.
        morphRig.Morph.material!.GetBuffer(MorphPaintSurface.Vert)!.GetData(target);
        Assert.Equal(1f, MathF.Abs(target[1].X - target[0].X) / 2f, 3);

        host.RunFor(0.4f);
        Assert.False(figure.IsMorphing);
        // On landing the progress returns to 0, because the new mesh has become the morph's base
        // mesh; leaving it at 1 would not match that.
        Assert.Equal((0f, 1), (morphRig.Morph.Transformation, figure.shown));
        Assert.Same(morphRig.Target, morphRig.Skin.SharedMesh);
        Assert.Same(morphRig.Target, morphRig.Morph.mesh);
        Assert.Same(hairs[1], hair.SharedMesh);
    }

    [Fact]
    public void A_change_during_a_morph_lands_the_first_before_starting_the_next()
    {
        using var morphRig = new MorphRig((t, r) => t.UpdateSkinedMeshrenderer = true);
        var figure = morphRig.Root.AddComponent<VariantMorph>(v =>
        {
            v.morph = morphRig.Morph;
            v.bodies = [morphRig.Mesh, morphRig.Target, morphRig.Mesh];
        });
        morphRig.Host.Step();
        figure.Show(1);
        morphRig.Host.RunFor(0.2f);
        figure.Show(0);
        // The second call finishes the first morph at once, without a step. The shown number names
        // the last variant that landed, so it is 1 here although 0 was just asked for.
        Assert.Equal(1, figure.shown);
        Assert.Same(morphRig.Target, morphRig.Skin.SharedMesh);
        Assert.True(figure.IsMorphing);
        Assert.Same(morphRig.Mesh, morphRig.Morph.NewMesh_);
        // A full morph fits within this 0.7 s, counted from the second call.
        morphRig.Host.RunFor(0.7f);
        Assert.Equal(0, figure.shown);
        Assert.Same(morphRig.Mesh, morphRig.Skin.SharedMesh);
        figure.Show(0);   // already shown: no morph
        Assert.False(figure.IsMorphing);
    }
}
