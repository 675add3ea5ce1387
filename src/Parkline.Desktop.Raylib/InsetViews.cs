using Raylib_cs;
using PImage = Parkline.Platform.Ui.Image;
using RColor = Raylib_cs.Color;

namespace Parkline.Desktop;

/// <summary>
/// Draws the scene's inset views (the reversing camera's picture in the picture): each showing view is rendered into
/// a texture of its image's size on screen before the frame's main drawing, from its own camera and with the sun's
/// shadows as the main view last made them, then put into its image when the UI draws that image.
/// </summary>
internal sealed class InsetViews : IDisposable
{
    sealed class Target
    {
        public InsetView View = null!;
        public RenderTexture2D Texture;
        public int Width, Height;
        public bool Drawn;
        /// <summary>The texture holds a picture of the view at its present size.</summary>
        public bool Painted;
    }

    readonly List<InsetView> _views = new();
    readonly List<Target> _targets = new();
    long _frame;

    /// <summary>Renders every showing inset of the scene into its texture; call before the frame's drawing begins.</summary>
    public void Render(Engine engine, Scene scene, SceneRenderer renderer)
    {
        for (int i = 0; i < _targets.Count; i++) _targets[i].Drawn = false;
        _frame++;
        _views.Clear();
        scene.FindObjectsOfType(_views);
        for (int i = 0; i < _views.Count; i++)
        {
            var view = _views[i];
            if (!view.Showing || engine.Ui.RectOf(view) is not { } rect) continue;
            var r = engine.Ui.ToScreen(view, rect);
            float scale = rect.Width > 0 ? r.Width / rect.Width : 1f;
            int w = (int)(r.Width - 2f * view.frame * scale), h = (int)(r.Height - 2f * view.frame * scale);
            if (w < 8 || h < 8) continue;
            var target = TargetFor(view, w, h);
            // A view drawn every few frames shows its last picture between.
            if (view.interval > 1 && target.Painted && (_frame + view.phase) % view.interval != 0)
            {
                target.Drawn = true;
                continue;
            }
            Raylib.BeginTextureMode(target.Texture);
            renderer.DrawBackground(scene, w, h);
            renderer.ViewFrom = view.camera;
            renderer.Draw3D(scene);
            renderer.ViewFrom = null;
            Raylib.EndTextureMode();
            target.Drawn = target.Painted = true;
        }
        // A view put away keeps no old picture to show when it comes back.
        for (int i = 0; i < _targets.Count; i++)
            if (!_targets[i].Drawn) _targets[i].Painted = false;
    }

    /// <summary>Puts a rendered inset into its image; false when the image is none, so it draws as usual.</summary>
    public bool Draw(PImage image, Rectangle r, float scale)
    {
        if (_targets.Count == 0) return false;
        for (int i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i];
            if (!t.Drawn || t.View.IsDestroyed || !ReferenceEquals(t.View.gameObject, image.gameObject)) continue;
            var c = image.color;
            var housing = new RColor(c.R, c.G, c.B, c.A);
            float f = t.View.frame * scale;
            // A rounded image (a mirror's housing) keeps its round corners round the picture's frame.
            if (image.shape == ImageShape.RoundedRectangle && f > 0f)
            {
                float rad = MathF.Min(12f * scale, MathF.Min(r.Width, r.Height) / 2f);
                Raylib.DrawRectangleRounded(r, 2f * rad / MathF.Min(r.Width, r.Height), 8, housing);
            }
            else Raylib.DrawRectangleRec(r, housing);
            var inner = new Rectangle(r.X + f, r.Y + f, t.Width, t.Height);
            // Render textures come out upside down; a mirrored view swaps left and right as well.
            var source = new Rectangle(0f, 0f, t.View.mirrored ? -t.Width : t.Width, -t.Height);
            Raylib.DrawTexturePro(t.Texture.Texture, source, inner, default, 0f, RColor.White);
            return true;
        }
        return false;
    }

    Target TargetFor(InsetView view, int w, int h)
    {
        Target? target = null;
        for (int i = 0; i < _targets.Count; i++)
            if (ReferenceEquals(_targets[i].View, view)) target = _targets[i];
        if (target is null)
        {
            // A view of a scene that is gone gives its slot to the new one.
            for (int i = 0; i < _targets.Count; i++)
                if (_targets[i].View.IsDestroyed) target = _targets[i];
            if (target is null) _targets.Add(target = new Target());
            target.View = view;
            target.Painted = false;
        }
        if (target.Width != w || target.Height != h)
        {
            if (target.Width > 0) Raylib.UnloadRenderTexture(target.Texture);
            target.Texture = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture.Texture, TextureFilter.Bilinear);
            target.Width = w;
            target.Height = h;
            target.Painted = false;
        }
        return target;
    }

    public void Dispose()
    {
        foreach (var t in _targets)
            if (t.Width > 0) Raylib.UnloadRenderTexture(t.Texture);
        _targets.Clear();
    }
}
