using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Marks an injector the tray handed out: once it is live the tray shows one fewer.</summary>
public class Injector : Component
{
    protected override void Start()
    {
        if (BoxPanel.Instance is { IsAlive: true } tray) tray.Select(true);
    }
}

/// <summary>The aiming part of a held injector; <see cref="RayDedector"/> turns it and moves its first mesh.</summary>
public class LookAtInjector : Component
{
}

/// <summary>A laboratory piece with nothing to do.</summary>
public class LapInjectorControl : Component
{
    public void TouchContoller() { }
}

/// <summary>An injection point on the body: the run's pickups stick their syringes at one of these.</summary>
public class InjectorControl : Component
{
    public ShapeSystem? system;

    protected override void Start()
    {
        system = GetComponentInParent<ShapeSystem>();
        system?.injectors.Add(Owner);
    }
}
