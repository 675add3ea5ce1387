using System.Numerics;

namespace Parkline.Game.Effects;

/// <summary>
/// A sign's lettering, shown only to a camera in front of it: 3D text is drawn over the scene, so from behind the
/// vehicle or inside its cab it would float through the body.
/// </summary>
public sealed class FacingText : Behaviour
{
    /// <summary>What the sign reads.</summary>
    public string text = "";

    TextMesh? _mesh;
    Camera? _camera;

    public override void Awake() => _mesh = GetComponent<TextMesh>();

    public override void LateUpdate()
    {
        if (_mesh is null) return;
        // The camera is looked up again only when the one seen last is switched off (a bay's own camera takes over).
        if (_camera is not { IsDestroyed: false } || !_camera.isActiveAndEnabled) _camera = Scene.MainCamera;
        var camera = _camera;
        bool facing = camera is not null && Vector3.Dot(camera.transform.position - transform.position, transform.forward) > 0.3f;
        string shown = facing ? text : "";
        if (!ReferenceEquals(_mesh.text, shown)) _mesh.text = shown;
    }
}
