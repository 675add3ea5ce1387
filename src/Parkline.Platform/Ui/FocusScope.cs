namespace Parkline.Platform.Ui;

/// <summary>
/// Marks a menu screen or a dialog whose buttons the arrow keys, the d-pad and the stick move between while it is
/// active. Screens without one (a level while it is driven) leave those keys to their own controls.
/// </summary>
public sealed class FocusScope : Component
{
}
