namespace Parkline.Platform.Ui;

/// <summary>
/// Marks an on-screen control meant for the mouse or a finger (pedals, steering buttons, the wheel). While touch
/// controls are concealed (<see cref="UiSystem.TouchControlsShown"/>) it and everything under it is neither drawn nor
/// reached by a pointer, yet it stays active: its keys still press it at its place, and the game's own showing and
/// hiding (activating the object) is left alone.
/// </summary>
public sealed class TouchControl : Component
{
}
