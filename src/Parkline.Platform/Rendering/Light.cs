namespace Parkline.Platform.Rendering;

/// <summary>The scene's sun: a directional light shining along its object's forward axis.</summary>
public sealed class Light : Behaviour
{
    public Color color { get; set; } = new(255, 244, 230);
    public float intensity { get; set; } = 1f;
}
