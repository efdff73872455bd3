namespace SwoleSprint.Engine;

/// <summary>
/// A place in every world for one value that lasts as long as its run: what a static facade or a manager's
/// static instance reads, kept by the world so that two worlds in one process never share it. Declare one as
/// a static readonly field; each declared slot is its own place, whatever its type.
/// </summary>
public sealed class WorldSlot<T> where T : class
{
    readonly int _index = World.NewSlot();

    /// <summary>The current world's value; null with no world current or nothing put there.</summary>
    public T? Current => World.Current is { } world ? Of(world) : null;

    public T? Of(World world) => (T?)world.GetSlot(_index);

    public void Set(World world, T? value) => world.SetSlot(_index, value);

    /// <summary>The world's value, made by <paramref name="make"/> on first use.</summary>
    public T GetOrAdd(World world, Func<T> make)
    {
        if (Of(world) is { } value) return value;
        value = make();
        Set(world, value);
        return value;
    }
}
