/*
 * Tests the flying-coin counter and the short number texts. The coin tests build a small canvas
 * through CoinRig.Counter, ask CoinManager for coins with AddCoins, then advance the headless
 * host's time and compare three things that must agree: coins in flight, idle coins in coinsQueue,
 * and the count with its text. The score tests call pure functions and need no world.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Screens;

public class CoinManagerTests : IDisposable
{
    /// <summary>
    /// Must exist before CoinRig builds anything, because the rig's scene objects are created
    /// without naming a world. xUnit makes a new instance of the class per test, so no coins or
    /// time carry over.
    /// </summary>
    readonly HeadlessHost _host = new(seed: 4);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_pool_is_made_once_hidden_and_knows_where_the_counter_is()
    {
        var (m, _, target) = CoinRig.Counter(pool: 10);
        Assert.Equal(10, m.coinsQueue.Count);
        Assert.Equal(10, CoinRig.Pooled(m).Count());
        Assert.Equal(0, CoinRig.Flying(m));
        Assert.Equal(new Vector3(CoinRig.CounterAt, 0f), m.targetPosition);
        Assert.Equal(0, m.Coins);
        Assert.Equal("0", m.coinUIText!.Value);
    }

    [Fact]
    public void Fifteen_coins_asked_of_a_pool_of_ten_fly_ten_and_count_ten()
    {
        var (m, _, _) = CoinRig.Counter(pool: 10, spread: 40f);
        var from = new Vector3(300f, 600f, 0f);
        // Inactive objects are included, so an equal count after AddCoins proves that the flights
        // reuse pooled images instead of creating new ones.
        int objects = _host.World.FindObjectsOfType<RectTransform>(includeInactive: true).Count;

        m.AddCoins(from, 15);
        Assert.Equal(10, CoinRig.Flying(m));
        Assert.Empty(m.coinsQueue);
        Assert.Equal(objects, _host.World.FindObjectsOfType<RectTransform>(includeInactive: true).Count);
        // Each starts at the point, moved sideways by at most the spread.
        foreach (var coin in CoinRig.Pooled(m))
        {
            var at = CoinManager.ScreenPointOf(coin.Transform);
            Assert.InRange(at.X, from.X - 40f, from.X + 40f);
            Assert.Equal(from.Y, at.Y, 2);
        }

        // The rig's flights last 0.5 to 0.9 seconds. At 0.3 none can have landed; at 0.3 + 0.7 =
        // 1.0 the slowest has.
        _host.RunFor(0.3f);
        Assert.Equal(0, m.Coins);   // none lands before the shortest flight
        _host.RunFor(0.7f);
        Assert.Equal(10, m.Coins);
        Assert.Equal("10", m.coinUIText!.Value);
        Assert.Equal(0, CoinRig.Flying(m));
        Assert.Equal(10, m.coinsQueue.Count);
        foreach (var coin in CoinRig.Pooled(m))
            Assert.True(Vector3.Distance(new Vector3(CoinRig.CounterAt, 0f), CoinManager.ScreenPointOf(coin.Transform)) < 0.5f);
    }

    [Fact]
    public void A_request_while_coins_fly_takes_only_the_idle_ones_and_none_is_queued_for_later()
    {
        var (m, _, _) = CoinRig.Counter(pool: 10);
        m.AddCoins(new Vector3(500f, 500f, 0f), 6);
        // The first call takes six of ten, leaving four idle, so this one gets four and the count
        // ends at 10, not 12.
        m.AddCoins(new Vector3(500f, 500f, 0f), 6);
        Assert.Equal(10, CoinRig.Flying(m));
        _host.RunFor(1f);
        Assert.Equal(10, m.Coins);
        // The extra two seconds would expose the two unmet coins if they had been held back for a
        // later flight.
        _host.RunFor(2f);
        Assert.Equal(10, m.Coins);

        // Landed coins are idle again.
        m.AddCoins(new Vector3(500f, 500f, 0f), 3);
        _host.RunFor(1f);
        Assert.Equal(13, m.Coins);
    }

    [Fact]
    public void Nothing_flies_for_no_coins_and_setting_the_count_shows_it()
    {
        var (m, _, _) = CoinRig.Counter(pool: 10);
        m.AddCoins(new Vector3(500f, 500f, 0f), 0);
        m.AddCoins(new Vector3(500f, 500f, 0f), -3);
        Assert.Equal(0, CoinRig.Flying(m));
        // Assigning the count refreshes the text at once; no frame is stepped before the check.
        m.Coins = 250;
        Assert.Equal("250", m.coinUIText!.Value);
    }
}

public class ScoreTextTests
{
    /// <summary>
    /// The value is divided by its unit and rounded to at most two decimals: 1234567 / 1000000 =
    /// 1.234567 gives "1.23M". The unit is picked from the unrounded value, so 999.5 gets no suffix
    /// although it rounds to 1000.
    /// </summary>
    [Theory]
    [InlineData(999f, "999")]
    [InlineData(1000f, "1K")]
    [InlineData(1234f, "1.23K")]
    [InlineData(1235f, "1.24K")]         // 1.235 in single precision lies just above the half
    [InlineData(2.5e6f, "2.5M")]
    [InlineData(1234567f, "1.23M")]
    [InlineData(1e9f, "1B")]
    [InlineData(3e12f, "3T")]
    [InlineData(4.5e15f, "4500T")]       // nothing past T
    [InlineData(999999f, "1000K")]       // rounding happens after the suffix is chosen
    [InlineData(999.5f, "1000")]
    [InlineData(0.5f, "0")]              // halves go to the even neighbour
    [InlineData(1.5f, "2")]
    [InlineData(2.5f, "2")]
    [InlineData(0f, "0")]
    [InlineData(-0.3f, "0")]             // never "-0"
    [InlineData(-2e6f, "-2000000")]      // negatives are never shortened
    public void Big_numbers_read_short(float value, string text) => Assert.Equal(text, ScoreText.ScoreAsText(value));

    /// <summary>
    /// The second argument is an upper limit on decimals, not a fixed width.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 2, "0.12")]      // an exact half goes to the even neighbour
    [InlineData(2.675f, 2, "2.67")]      // the single-precision value is just below the half
    [InlineData(7f, 3, "7")]             // no trailing zeros
    [InlineData(1234.5678f, 1, "1234.6")]
    public void Round_keeps_the_shortest_form(float value, int decimals, string text) =>
        Assert.Equal(text, ScoreText.Round(value, decimals));
}
