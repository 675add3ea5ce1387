namespace Parkline.Platform.Rendering;

/// <summary>
/// A second view of the scene shown inside a UI image, as a picture in the picture: while this component is enabled
/// on an active image, the window draws what <see cref="camera"/> sees into the image's rectangle, under whatever the
/// UI draws after it (its own caption, dialogs). Without a window nothing is drawn; the flags are the whole truth.
/// </summary>
public sealed class InsetView : Behaviour
{
    /// <summary>The camera to draw from; it needs no "MainCamera" tag, and nothing shows while it is missing or off.</summary>
    public Camera? camera;

    /// <summary>Left and right swapped, as a mirror shows them (the way a driver expects a rear view).</summary>
    public bool mirrored = true;

    /// <summary>Canvas units of the image's own colour left round the picture as its frame.</summary>
    public float frame = 3f;

    /// <summary>
    /// Frames between fresh pictures: 1 draws the view every frame; 2 every other frame, the last picture shown
    /// between (a small view that changes little, drawn at half the cost). <see cref="phase"/> staggers views that
    /// share an interval so they do not all fall on the same frame.
    /// </summary>
    public int interval = 1;
    public int phase;

    /// <summary>Whether the window should draw the view this frame.</summary>
    public bool Showing => isActiveAndEnabled && camera is { isActiveAndEnabled: true };
}
