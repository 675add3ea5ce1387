using System.Numerics;
using Raylib_cs;

namespace Parkline.Desktop;

/// <summary>
/// Draws a <see cref="UiShapes"/> element: its quads, triangles, dots and rings in screen pixels, world shapes through
/// the element's view, clipped to the element when it asks. Nothing is allocated.
/// </summary>
internal static class ShapesRenderer
{
    public static void Draw(UiShapes shapes, Rectangle r, float scale)
    {
        if (shapes.count == 0) return;
        var size = new Vector2(r.Width, r.Height) / MathF.Max(scale, 1e-4f);
        var origin = new Vector2(r.X, r.Y);
        if (shapes.clip) Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        var all = shapes.shapes;
        for (int i = 0; i < shapes.count && i < all.Length; i++)
        {
            ref readonly var s = ref all[i];
            if (!s.visible) continue;
            var col = SceneRenderer.ToRl(s.color);
            var a = At(shapes, s, s.a, size, origin, scale);
            switch (s.kind)
            {
                case UiShapeKind.Circle:
                    Raylib.DrawCircleV(a, s.radius * scale, col);
                    break;
                case UiShapeKind.Ring:
                    float outer = s.radius * scale;
                    Raylib.DrawRing(a, MathF.Max(0f, outer - s.thickness * scale), outer, 0f, 360f, 36, col);
                    break;
                case UiShapeKind.Triangle:
                    Triangle(a, At(shapes, s, s.b, size, origin, scale), At(shapes, s, s.c, size, origin, scale), col);
                    break;
                case UiShapeKind.Quad:
                    var b = At(shapes, s, s.b, size, origin, scale);
                    var c = At(shapes, s, s.c, size, origin, scale);
                    var d = At(shapes, s, s.d, size, origin, scale);
                    Triangle(a, b, c, col);
                    Triangle(a, c, d, col);
                    break;
            }
        }
        if (shapes.clip)
        {
            // Flush what was drawn under the clip before it is lifted.
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }
    }

    static Vector2 At(UiShapes shapes, in UiShape s, Vector2 p, Vector2 size, Vector2 origin, float scale) =>
        origin + (s.world ? shapes.WorldToLocal(p, size) : p) * scale;

    // raylib fills a triangle only when its corners run anticlockwise on screen.
    static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color col)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0f) Raylib.DrawTriangle(a, b, c, col);
        else Raylib.DrawTriangle(a, c, b, col);
    }
}
