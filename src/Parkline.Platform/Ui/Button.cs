namespace Parkline.Platform.Ui;

/// <summary>
/// A pressable control. It reacts only while its object is active, the component enabled and <see cref="interactable"/>
/// set, and only to a pointer that lands on it (not on something drawn over it). Press fires on pointer down, release
/// on pointer up, click on pointer up over the same button.
/// </summary>
public sealed class Button : Behaviour
{
    public bool interactable { get; set; } = true;
    public UiEvent onClick { get; } = new();
    public UiEvent onPress { get; } = new();
    public UiEvent onRelease { get; } = new();

    /// <summary>Held down by at least one pointer (for drawing and held controls).</summary>
    public bool IsPressed => PressCount > 0;
    internal int PressCount;

    /// <summary>Under the mouse (for drawing).</summary>
    public bool IsHovered { get; internal set; }

    public bool CanReact => interactable && isActiveAndEnabled;

    /// <summary>Whether any of this button's events runs the given handler.</summary>
    public bool IsBoundTo(string className, string method, int? argument)
    {
        return Has(onClick) || Has(onPress) || Has(onRelease);

        bool Has(UiEvent e)
        {
            foreach (var b in e.Bindings)
                if (b.Method == method && b.Target.GetType().Name == className && (argument is null || b.Argument == argument)) return true;
            return false;
        }
    }

    public override void OnDisable() => PressCount = 0;
}
