using System.Numerics;
using Parkline.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using PColor = Parkline.Platform.Color;

namespace Parkline.Desktop;

/// <summary>
/// Draws a scene's meshes with one directional light, ambient light and fog, under a sky gradient. The game's world
/// has +x on the right when looking along +z; the projection is mirrored so the screen agrees.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float emissive;
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform float shadowOn;
        uniform float shadowTexel;
        out vec4 finalColor;
        float Shadow(float ndl) {
            if (shadowOn < 0.5) return 1.0;
            vec4 lc = lightVP * vec4(fragPos, 1.0);
            vec3 q = lc.xyz / lc.w * 0.5 + 0.5;
            if (q.x < 0.0 || q.x > 1.0 || q.y < 0.0 || q.y > 1.0 || q.z > 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - ndl), 0.0012);
            // Low quality: one sample, hard edges.
            if (shadowOn < 1.5) return (q.z - bias <= texture(shadowMap, q.xy).r) ? 1.0 : 0.0;
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += (q.z - bias <= texture(shadowMap, q.xy + vec2(x, y) * shadowTexel).r) ? 1.0 : 0.0;
            return lit / 9.0;
        }
        void main() {
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -lightDir), 0.0);
            ndl *= Shadow(ndl);
            // A little light from below the horizon keeps undersides from going flat black.
            float fill = 0.15 * max(dot(n, lightDir), 0.0);
            vec3 base = colDiffuse.rgb;
            vec3 lit = base * (ambient + lightColor * (ndl + fill));
            lit = mix(lit, base, emissive);
            float d = length(viewPos - fragPos);
            float f = 1.0 - exp(-pow(fogDensity * d, 2.0));
            lit = mix(lit, fogColor, clamp(f, 0.0, 1.0));
            finalColor = vec4(lit, colDiffuse.a);
        }
        """;

    const string DepthVertexShader = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string DepthFragmentShader = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    const int ShadowMapSize = 2048;
    // Metres of ground the shadow map covers around the view, and how far back the light sits.
    const float ShadowArea = 120f;
    const float ShadowDepth = 200f;

    readonly List<MeshRenderer> _meshes = new();
    Shader _depthShader;
    RenderTexture2D _shadowTarget;
    bool _shadows;
    Matrix4x4 _lightVP;
    int _locShadowMap, _locLightVP, _locShadowOn, _locShadowTexel;
    readonly List<TextMesh> _texts = new();
    readonly ShapeMeshes _shapes;
    RenderStats _stats;
    Material _material;
    Shader _shader;
    bool _lit;
    int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogDensity, _locEmissive;

    public SceneRenderer(GameLog log, ShapeMeshes shapes)
    {
        _shapes = shapes;
        _material = Raylib.LoadMaterialDefault();
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (Raylib.IsShaderValid(_shader))
        {
            _lit = true;
            _material.Shader = _shader;
            _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
            _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
            _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
            _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
            _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
            _locFogDensity = Raylib.GetShaderLocation(_shader, "fogDensity");
            _locEmissive = Raylib.GetShaderLocation(_shader, "emissive");
            _locShadowMap = Raylib.GetShaderLocation(_shader, "shadowMap");
            _locLightVP = Raylib.GetShaderLocation(_shader, "lightVP");
            _locShadowOn = Raylib.GetShaderLocation(_shader, "shadowOn");
            _locShadowTexel = Raylib.GetShaderLocation(_shader, "shadowTexel");
            _shadows = SetUpShadows(log);
        }
        else log.Warning("the lighting shader did not compile; drawing unlit");
    }

    bool SetUpShadows(GameLog log)
    {
        _depthShader = Raylib.LoadShaderFromMemory(DepthVertexShader, DepthFragmentShader);
        if (!Raylib.IsShaderValid(_depthShader))
        {
            log.Warning("the shadow shader did not compile; drawing without shadows");
            return false;
        }
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            log.Warning("no shadow framebuffer on this graphics driver; drawing without shadows");
            return false;
        }
        _shadowTarget = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = ShadowMapSize, Height = ShadowMapSize },
            Depth = new Texture2D { Id = depth, Width = ShadowMapSize, Height = ShadowMapSize },
        };
        Raylib.SetShaderValue(_shader, _locShadowTexel, 1f / ShadowMapSize, ShaderUniformDataType.Float);
        return true;
    }

    /// <summary>Renders the casters' depth as the sun sees them, around where the camera looks.</summary>
    void DrawShadowMap(Vector3 focus, Vector3 lightDir)
    {
        var up = MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightCam = new Camera3D
        {
            Position = focus - lightDir * (ShadowDepth / 2f),
            Target = focus,
            Up = up,
            FovY = ShadowArea,
            Projection = CameraProjection.Orthographic,
        };
        Rlgl.SetClipPlanes(1f, ShadowDepth);
        Raylib.BeginTextureMode(_shadowTarget);
        Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(lightCam);
        Rlgl.SetCullFace(1);
        var view = Rlgl.GetMatrixModelview();
        var proj = Rlgl.GetMatrixProjection();
        _material.Shader = _depthShader;
        for (int i = 0; i < _meshes.Count; i++)
        {
            var m = _meshes[i];
            if (!m.enabled || !m.castShadows || m.emissive) continue;
            DrawMesh(m, setUniforms: false);
        }
        _material.Shader = _shader;
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        _lightVP = Raymath.MatrixMultiply(view, proj);
    }

    /// <summary>The player's shadows: 0 off, 1 low (one sample), 2 high (soft edges).</summary>
    public int ShadowQuality { get; set; } = 2;

    /// <summary>The player's field of view over the default 60°, put on every camera's own (nitro still widens it).</summary>
    public float FieldOfViewScale { get; set; } = 1f;

    /// <summary>The camera of the last drawn frame, for placing 3D text on screen.</summary>
    public Camera3D Camera { get; private set; }

    /// <summary>Draw calls and triangles of the last <see cref="Draw3D"/>.</summary>
    public RenderStats Stats => _stats;

    public void DrawBackground(Scene scene, int width, int height)
    {
        var rs = scene.RenderSettings;
        Raylib.ClearBackground(ToRl(rs.skyHorizon));
        if (!rs.draw3D) return;
        Raylib.DrawRectangleGradientV(0, 0, width, height * 3 / 5, ToRl(rs.skyTop), ToRl(rs.skyHorizon));
    }

    public void Draw3D(Scene scene)
    {
        _stats = default;
        var rs = scene.RenderSettings;
        if (!rs.draw3D) return;
        var cam = scene.MainCamera;
        if (cam is null) return;
        var ct = cam.transform;
        var pos = ct.position;
        var camera = new Camera3D
        {
            Position = pos,
            Target = pos + ct.forward,
            Up = ct.up,
            FovY = cam.fieldOfView * FieldOfViewScale,
            Projection = CameraProjection.Perspective,
        };
        Camera = camera;

        _meshes.Clear();
        scene.FindObjectsOfType(_meshes);

        if (_lit)
        {
            var lightDir = SetFrameUniforms(scene, rs, pos);
            bool shadows = _shadows && rs.shadows && ShadowQuality > 0;
            if (shadows)
            {
                // Centre the map a little ahead of the camera, on the ground plane.
                var f = ct.forward;
                var focus = pos + new Vector3(f.X, 0f, f.Z) * (ShadowArea * 0.3f);
                focus.Y = 0f;
                DrawShadowMap(focus, lightDir);
                Raylib.SetShaderValueMatrix(_shader, _locLightVP, _lightVP);
            }
            Raylib.SetShaderValue(_shader, _locShadowOn, shadows ? (float)ShadowQuality : 0f, ShaderUniformDataType.Float);
        }

        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        Raylib.BeginMode3D(camera);
        var p = Rlgl.GetMatrixProjection();
        p.M11 = -p.M11;
        Rlgl.SetMatrixProjection(p);
        Rlgl.SetCullFace(0);
        if (_lit && _shadows)
        {
            Rlgl.ActiveTextureSlot(10);
            Rlgl.EnableTexture(_shadowTarget.Depth.Id);
            Raylib.SetShaderValue(_shader, _locShadowMap, 10, ShaderUniformDataType.Int);
            Rlgl.ActiveTextureSlot(0);
        }
        for (int i = 0; i < _meshes.Count; i++)
        {
            var m = _meshes[i];
            if (!m.enabled) continue;
            DrawMesh(m);
        }

        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
    }

    Vector3 SetFrameUniforms(Scene scene, RenderSettings rs, Vector3 viewPos)
    {
        var light = scene.FindObjectOfType<Light>();
        Vector3 dir = new(-0.4f, -0.8f, 0.45f);
        Vector3 lightColor = new(0.95f, 0.92f, 0.86f);
        if (light is { enabled: true } && light.gameObject.activeInHierarchy)
        {
            dir = light.transform.forward;
            lightColor = Rgb(light.color) * light.intensity;
        }
        dir = Vector3.Normalize(dir);
        var ambient = rs.EffectiveAmbient();
        var fogColor = Rgb(rs.fogColor);
        float density = rs.fog ? rs.fogDensity : 0f;
        Raylib.SetShaderValue(_shader, _locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogDensity, density, ShaderUniformDataType.Float);
        return dir;
    }

    void DrawMesh(MeshRenderer m, bool setUniforms = true)
    {
        var world = _shapes.World(m);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
        if (_lit && setUniforms) Raylib.SetShaderValue(_shader, _locEmissive, m.emissive ? 1f : 0f, ShaderUniformDataType.Float);
        var mesh = _shapes.For(m);
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
        _stats.Add(mesh.TriangleCount);
    }

    /// <summary>3D texts, drawn flat over the scene at their projected place, sized by distance.</summary>
    public void DrawTexts(Scene scene, UiRenderer ui, int width, int height)
    {
        var cam = scene.MainCamera;
        if (cam is null || !scene.RenderSettings.draw3D) return;
        var camPos = cam.transform.position;
        var fwd = cam.transform.forward;
        _texts.Clear();
        scene.FindObjectsOfType(_texts);
        float focal = height / (2f * MathF.Tan(cam.fieldOfView * FieldOfViewScale * MathF.PI / 360f));
        foreach (var t in _texts)
        {
            if (t.text.Length == 0) continue;
            var pos = t.transform.position;
            float depth = Vector3.Dot(pos - camPos, fwd);
            if (depth < 0.5f) continue;
            var sp = Raylib.GetWorldToScreen(pos, Camera);
            sp.X = width - sp.X;
            float px = t.characterSize * focal / depth;
            if (px < 4f) continue;
            ui.DrawTextCentered(t.text, sp, px, t.color);
        }
    }

    static Vector3 Rgb(PColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
    internal static RColor ToRl(PColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (_lit) Raylib.UnloadShader(_shader);
        if (_shadows)
        {
            Rlgl.UnloadFramebuffer(_shadowTarget.Id);
            Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
            Raylib.UnloadShader(_depthShader);
        }
    }
}
