using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Progress;

public class InjectorStockTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Both_readers_see_one_stock_and_each_reads_back_its_own_write()
    {
        Assert.Equal((0f, 2), (InjectorStock.ReadReal(), InjectorStock.ReadWhole()));   // nothing stored: each its default

        InjectorStock.Write(3f);     // the market buys
        Assert.Equal((3f, 3), (InjectorStock.ReadReal(), InjectorStock.ReadWhole()));

        InjectorStock.Write(2);      // the drag injector spends one
        Assert.Equal((2f, 2), (InjectorStock.ReadReal(), InjectorStock.ReadWhole()));
    }

    [Theory]
    [InlineData(true, 4.0f)]   // only the market's slot: the drag injector reads it whole
    [InlineData(false, 5.0f)]  // only the drag injector's slot: the market reads it
    public void A_save_with_one_slot_is_read_by_both(bool real, float count)
    {
        if (real) Prefs.SetFloat(SaveKeys.AvailableInjector, count);
        else Prefs.SetInt(SaveKeys.AvailableInjector, (int)count);
        Assert.Equal((count, (int)count), (InjectorStock.ReadReal(), InjectorStock.ReadWhole()));
    }
}
