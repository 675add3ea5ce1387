using System.Numerics;

namespace Parkline.Platform.Ui;

/// <summary>
/// A UI component that follows a pointer from the moment it goes down on it until it comes up, wherever it moves in
/// between (joysticks, sliders). Positions are screen pixels; calls come before the frame's Update.
/// </summary>
public interface IPointerDragHandler
{
    void OnPointerDown(int pointer, Vector2 screenPosition);
    void OnPointerDrag(int pointer, Vector2 screenPosition);
    void OnPointerUp(int pointer, Vector2 screenPosition);
}
