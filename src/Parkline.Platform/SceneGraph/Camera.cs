namespace Parkline.Platform.SceneGraph;

/// <summary>A view into the scene; the one on the object tagged "MainCamera" is drawn.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 1000f;
}
