namespace PlayIsles.Engine.Platform;

/// <summary>A named class of the native platform; every call through it is recorded by the bridge.</summary>
public sealed class NativeClass
{
    private readonly NativeBridge bridge;

    internal NativeClass(NativeBridge bridge, string name)
    {
        this.bridge = bridge;
        Name = name;
    }

    public string Name { get; }

    /// <summary>Calls a method of the class's instance.</summary>
    public object? Call(string method, params object?[] args) => bridge.Invoke(Name, method, args, isStatic: false);

    public T? Call<T>(string method, params object?[] args) => Call(method, args) is T value ? value : default;

    /// <summary>Calls a static method of the class.</summary>
    public object? CallStatic(string method, params object?[] args) => bridge.Invoke(Name, method, args, isStatic: true);

    public T? CallStatic<T>(string method, params object?[] args) => CallStatic(method, args) is T value ? value : default;

    public override string ToString() => Name;
}
