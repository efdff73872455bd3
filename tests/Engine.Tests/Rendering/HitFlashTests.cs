/*
 * Checks that a hit flash tints the renderers under its object through a per-renderer amount,
 * leaving the shared material unchanged, and then fades to nothing. Two renderers share one
 * material, but one lies outside the flashing object, which shows that the tint does not travel
 * through the material.
 */
namespace SwoleSprint.Engine.Tests.Rendering;

public class HitFlashTests
{
    [Fact]
    public void A_flash_tints_its_renderers_over_their_shared_materials_and_fades_out_without_allocating()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Skin") { Color = new Color(0.2f, 0.4f, 0.6f, 0.5f) };
        var enemy = new SceneObject("Enemy");
        var body = new SceneObject("Body", enemy.Transform).AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        var other = new SceneObject("Other").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        var flash = enemy.AddComponent<HitFlash>(f => { f.FlashColor = Color.White; f.Strength = 1f; f.Seconds = 0.2f; });
        host.Step();

        // The count encloses Flash alone, after a first step has run, so scene set-up is not
        // charged to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        flash.Flash();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Same(shared, body.SharedMaterial);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), shared.Color);
        // At the peak it draws as the flash colour, keeping the material's alpha; the other user of the material is untouched.
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), body.Flashed(shared.Color));
        Assert.Equal(shared.Color, other.Flashed(shared.Color));

        // Halfway through the 0.2 s the amount must lie strictly between 0 and 1; the next 0.2 s
        // passes the end.
        host.RunFor(0.1f);
        Assert.True(body.FlashAmount is > 0f and < 1f);
        host.RunFor(0.2f);
        Assert.False(flash.IsFlashing);
        Assert.Equal(0f, body.FlashAmount);
        Assert.Equal(shared.Color, body.Flashed(shared.Color));
    }
}
