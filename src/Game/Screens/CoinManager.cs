using System.Globalization;
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// Flies coin icons from a point on the screen to a counter and counts each one as it lands. The coins are
/// made once, when the manager is created; a flight only moves idle ones, so a request for more coins than
/// are idle flies the idle ones and the rest are dropped. Points are screen pixels from the bottom-left (z unused).
/// </summary>
public class CoinManager : Component
{
    public Text? coinUIText;
    public SceneObject? animatedCoinPrefab;
    public Transform? target;
    public int maxCoins;
    public Queue<SceneObject> coinsQueue = new();
    public float minAnimDuration = 0.5f;
    public float maxAnimDuration = 0.9f;
    public Ease easeType = Ease.InBack;
    public float spread;
    public Vector3 targetPosition;

    int _c;
    readonly Dictionary<SceneObject, FlyingCoin> _flights = new();

    public int Coins
    {
        get => _c;
        set
        {
            _c = value;
            if (coinUIText != null) coinUIText.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Awake()
    {
        if (target != null) targetPosition = ScreenPointOf(target);
        if (animatedCoinPrefab == null) return;
        for (int i = 0; i < maxCoins; i++)
        {
            var coin = SceneObject.Instantiate(animatedCoinPrefab, Transform);
            coin.SetActive(false);
            coin.Name = animatedCoinPrefab.Name;
            _flights[coin] = new FlyingCoin(this, coin);
            coinsQueue.Enqueue(coin);
        }
    }

    /// <summary>Flies up to <paramref name="amount"/> coins from a screen point to the counter.</summary>
    public void AddCoins(Vector3 position, int amount) => Animate(position, amount);

    void Animate(Vector3 position, int amount)
    {
        for (int i = 0; i < amount; i++)
        {
            if (coinsQueue.Count == 0) continue;
            var coin = coinsQueue.Dequeue();
            coin.SetActive(true);
            var flight = _flights[coin];
            flight.Set(position + new Vector3(GameRandom.Range(-spread, spread), 0f, 0f));
            float duration = GameRandom.Range(minAnimDuration, maxAnimDuration);
            Tween.To(flight.Get, flight.Set, targetPosition, duration)
                .SetEase(easeType)
                .SetTarget(coin)
                .OnComplete(flight.Landed);
        }
    }

    /// <summary>The screen pixel of a transform: a rectangle's pivot, or a plain transform's position.</summary>
    public static Vector3 ScreenPointOf(Transform t)
    {
        if (t.Owner.GetComponent<RectTransform>() is not { } rect) return t.Position;
        var r = rect.ScreenRect;
        return new Vector3(r.X + r.Width * rect.Pivot.X, r.Y + r.Height * rect.Pivot.Y, 0f);
    }

    /// <summary>Puts a rectangle's pivot on a screen pixel.</summary>
    public static void PlaceAt(RectTransform rect, Vector3 screen)
    {
        var parent = rect.ParentRect;
        var box = parent?.LayoutRect ?? rect.Canvas?.ScreenRect ?? new Rect(0f, 0f, rect.World.Input.ScreenSize.X, rect.World.Input.ScreenSize.Y);
        float k = rect.Canvas?.ScaleFactor ?? 1f;
        rect.Anchor = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(screen.X - box.X, screen.Y - box.Y) / k;
    }

    /// <summary>One pooled coin with its tween callbacks made once, so a flight allocates nothing.</summary>
    sealed class FlyingCoin
    {
        readonly RectTransform? _rect;
        readonly Transform _transform;
        Vector3 _at;

        public readonly Func<Vector3> Get;
        public readonly Action<Vector3> Set;
        public readonly Action Landed;

        public FlyingCoin(CoinManager manager, SceneObject coin)
        {
            _rect = coin.GetComponent<RectTransform>();
            _transform = coin.Transform;
            Get = () => _at;
            Set = at =>
            {
                _at = at;
                if (_rect != null) PlaceAt(_rect, at);
                else _transform.Position = at;
            };
            Landed = () =>
            {
                coin.SetActive(false);
                manager.coinsQueue.Enqueue(coin);
                manager.Coins++;
                GameSound.Play(Sfx.Coin);
            };
        }
    }
}
