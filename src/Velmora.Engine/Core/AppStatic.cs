namespace Velmora.Engine;

/// <summary>
/// A process-wide value that belongs to the running application: each new application starts
/// with a fresh value made by the factory. Declare it as a static readonly field; read
/// <see cref="Value"/>. Reading needs no allocation after the first read in an application.
/// </summary>
public sealed class AppStatic<T> : IAppStatic
    where T : class
{
    private readonly Func<T> factory;

    public AppStatic(Func<T> factory)
    {
        this.factory = factory;
        Index = AppStaticRegistry.Next();
    }

    public int Index { get; }

    public T Value => (T)Application.RequireCurrent().GetStatic(this);

    object IAppStatic.Create() => factory();
}

/// <summary>A mutable value slot (flag, number, reference) owned by the running application.</summary>
public sealed class AppValue<T>
{
    private readonly AppStatic<Box> slot;

    public AppValue(T initial = default!) => slot = new AppStatic<Box>(() => new Box { Value = initial });

    public T Value
    {
        get => slot.Value.Value;
        set => slot.Value.Value = value;
    }

    private sealed class Box
    {
        public T Value = default!;
    }
}

public interface IAppStatic
{
    int Index { get; }

    object Create();
}

internal static class AppStaticRegistry
{
    private static int count;

    public static int Count => Volatile.Read(ref count);

    public static int Next() => Interlocked.Increment(ref count) - 1;
}
