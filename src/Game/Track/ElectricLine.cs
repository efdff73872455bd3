using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>A flickering lightning line: its ends follow two objects every frame, its inner points jitter every 0.05 s.</summary>
public class ElectricLine : Component
{
    public LineRenderer? line;
    public Transform? startPoint;
    public Transform? endPoint;
    public Material? electricMat;
    public int pointCount;
    public float randomValue;
    public float timer;
    public float timerTimeout = 0.05f;
    public Vector3 step;
    public Vector3 currentPoint;
    public float scrollSpeed = 0.5f;

    protected override void Start()
    {
        line = Owner.AddComponent<LineRenderer>();
        line.Width = 0.1f;
        // A line has two ends at least.
        pointCount = Math.Max(2, pointCount);
        line.PositionCount = pointCount;
        line.Material = electricMat;
        if (startPoint == null || endPoint == null) return;
        // Shaped at once, so the first frames do not draw the inner points at the world origin.
        Reshape();
    }

    protected override void Update()
    {
        if (line == null || startPoint == null || endPoint == null) return;
        line.SetPosition(0, startPoint.Position);
        line.SetPosition(pointCount - 1, endPoint.Position);
        electricMat?.SetTextureOffset(Material.MainTextureProperty, new Vector2(Time.Now * scrollSpeed, 0f));
        timer += Time.Delta;
        if (timer > timerTimeout)
        {
            timer = 0f;
            Reshape();
        }
    }

    /// <summary>
    /// A random walk from the start towards the end, in even steps between where the ends are now: each
    /// inner point is one step on from the last, plus the jitter gathered so far.
    /// </summary>
    void Reshape()
    {
        var start = startPoint!.Position;
        step = (start - endPoint!.Position) / (pointCount - 1);
        currentPoint = start;
        if (pointCount < 3) return;
        var random = World.Random;
        for (int i = 1; i <= pointCount - 2; i++)
        {
            currentPoint -= step;
            currentPoint += new Vector3(
                random.Range(-randomValue, randomValue),
                random.Range(-randomValue, randomValue),
                random.Range(-randomValue, randomValue));
            line!.SetPosition(i, currentPoint);
        }
    }
}
