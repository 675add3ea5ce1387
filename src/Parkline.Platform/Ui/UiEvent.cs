namespace Parkline.Platform.Ui;

/// <summary>A handler a UI control calls: a method of a component, by name, with an optional int argument.</summary>
public sealed class UiBinding
{
    readonly Action? _call;
    readonly Action<int>? _callInt;

    internal UiBinding(Component target, string method, int? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
        if (argument is null) _call = MethodBinding.Bind(target, method);
        else _callInt = MethodBinding.BindInt(target, method);
    }

    public Component Target { get; }
    public string Method { get; }
    public int? Argument { get; }

    /// <summary>"Class.Method" or "Class.Method 2", as scripts name a handler.</summary>
    public override string ToString() => Argument is null ? $"{Target.GetType().Name}.{Method}" : $"{Target.GetType().Name}.{Method} {Argument}";

    internal void Run(Engine engine)
    {
        if (Target.IsDestroyed) return;
        if (_callInt is not null) engine.InvokeInt(Target, Method, _callInt, Argument!.Value);
        else engine.Invoke(Target, Method, _call!);
    }
}

/// <summary>The list of handlers of one UI event, run in the order they were added.</summary>
public sealed class UiEvent
{
    readonly List<UiBinding> _bindings = new();

    public IReadOnlyList<UiBinding> Bindings => _bindings;

    /// <summary>Binds a method without arguments; a name that does not exist fails here, not at the press.</summary>
    public UiEvent AddListener(Component target, string method)
    {
        _bindings.Add(new UiBinding(target, method, null));
        return this;
    }

    /// <summary>Binds a method taking one int, called with <paramref name="argument"/>.</summary>
    public UiEvent AddListener(Component target, string method, int argument)
    {
        _bindings.Add(new UiBinding(target, method, argument));
        return this;
    }

    public void RemoveAllListeners() => _bindings.Clear();

    internal void Run(Engine engine)
    {
        for (int i = 0; i < _bindings.Count; i++) _bindings[i].Run(engine);
    }
}
