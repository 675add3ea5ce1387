using System.Numerics;

namespace Parkline.Platform.Ui;

/// <summary>A rectangle in canvas units, with y down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

/// <summary>
/// The placement of a UI element inside its parent: anchors (0..1 of the parent, (0,0) top left), a pivot, an offset
/// of the pivot from the anchors and a size added to the anchored span.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public UiRect Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>Sits at an anchor of the parent (0..1 each way) with its own pivot there, offset and sized.</summary>
    public UiRect At(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = offset;
        sizeDelta = size;
        return this;
    }

    /// <summary>This element's rectangle in canvas units, for a canvas of the given size.</summary>
    public Rect RectIn(Vector2 canvasSize)
    {
        var parentRect = ParentRect(canvasSize);
        var span = (anchorMax - anchorMin) * new Vector2(parentRect.Width, parentRect.Height);
        var size = span + sizeDelta;
        var anchorPoint = Vector2.Lerp(anchorMin, anchorMax, pivot) * new Vector2(parentRect.Width, parentRect.Height);
        var pivotPos = new Vector2(parentRect.X, parentRect.Y) + anchorPoint + anchoredPosition;
        var min = pivotPos - pivot * size;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    Rect ParentRect(Vector2 canvasSize)
    {
        var p = transform.parent;
        if (p is null || p.gameObject.GetComponent<Canvas>() is not null) return new Rect(0, 0, canvasSize.X, canvasSize.Y);
        var pr = p.gameObject.GetComponent<UiRect>();
        return pr is null ? new Rect(0, 0, canvasSize.X, canvasSize.Y) : pr.RectIn(canvasSize);
    }

    /// <summary>The canvas this element belongs to, if any.</summary>
    public Canvas? Canvas => gameObject.GetComponentInParent<Canvas>();
}
