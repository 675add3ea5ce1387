using System.Numerics;
using Raylib_cs;
using PColor = Parkline.Platform.Ui.Color;
using RColor = Raylib_cs.Color;

namespace Parkline.Desktop;

/// <summary>
/// Draws a scene's meshes with one directional light, ambient light and fog, under a sky gradient. The game's world
/// has +x on the right when looking along +z; the projection is mirrored so the screen agrees.
/// Fixed geometry is merged per patch at load (<see cref="StaticBatches"/>); everything else is drawn instanced, one
/// call per shape, with its transform and colour per instance. Both passes draw only what their view can see:
/// the camera's frustum for the picture, the sun's box for the shadow map. Opaque things go front to back, so
/// hidden pixels fail the depth test before they are shaded; see-through ones last, back to front.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Shared by both lit vertex shaders: the colour comes per vertex (merged patches) or per instance, its alpha
    // raised by 2 on emissive meshes. The sun's view is an orthographic box, so the shadow-map coordinates are affine
    // in the position and the vertex stage can work them out.
    const string FragmentShader = """
        #version 330
        #define MAX_LAMPS 12
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLight;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        #ifdef COMPARE_SAMPLER
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform float shadowOn;
        uniform float shadowTexel;
        uniform int lampCount;
        // Per lamp: place and 1 / range squared; colour times intensity and the cosine of the cone's edge; the
        // direction it shines and 1 / (cosine of the full-light cone - cosine of the edge). A point light has no
        // direction and an edge cosine of -1, so every way is in its cone.
        uniform vec4 lampPos[MAX_LAMPS];
        uniform vec4 lampColor[MAX_LAMPS];
        uniform vec4 lampDir[MAX_LAMPS];
        out vec4 finalColor;
        #if SHADOW_QUALITY > 0
        #ifdef COMPARE_SAMPLER
        // Between texels: i + t reads texels i and i + 1, each compared, blended by t (the sampler's own filter).
        float Between(vec2 it, float z) {
            return texture(shadowMap, vec3((it + 0.5) * shadowTexel, z));
        }
        #else
        float Tap(vec2 t, float z) {
            return z <= texture(shadowMap, (t + 0.5) * shadowTexel).r ? 1.0 : 0.0;
        }
        float Row(vec2 b, float y, float z, vec4 wx) {
            return dot(wx, vec4(Tap(b + vec2(-1.0, y), z), Tap(b + vec2(0.0, y), z), Tap(b + vec2(1.0, y), z), Tap(b + vec2(2.0, y), z)));
        }
        #endif
        float Shadow(float ndl) {
            if (shadowOn < 0.5) return 1.0;
            vec3 q = fragLight;
            // Three texels in from the map's edges, so every tap below reads inside it.
            float m = 3.0 * shadowTexel;
            if (q.x < m || q.x > 1.0 - m || q.y < m || q.y > 1.0 - m || q.z > 1.0) return 1.0;
            // Slope-scaled: a face the light grazes changes depth fast across one texel. The vertex stage has already
            // pushed the point out along its normal, so the constant part can stay small.
            float tanA = sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 0.2);
            float z = q.z - (0.00025 + 0.0005 * tanA);
            vec2 p = q.xy / shadowTexel - 0.5;
            vec2 b = floor(p);
            vec2 f = p - b;
        #if SHADOW_QUALITY == 1
            // Low quality: the four nearest texels, weighted by where the pixel falls between them: smooth edges,
            // a penumbra one texel wide.
        #ifdef COMPARE_SAMPLER
            return Between(p, z);
        #else
            return mix(mix(Tap(b, z), Tap(b + vec2(1.0, 0.0), z), f.x),
                       mix(Tap(b + vec2(0.0, 1.0), z), Tap(b + vec2(1.0, 1.0), z), f.x), f.y);
        #endif
        #elif defined(COMPARE_SAMPLER)
            // High, read by the sampler four texels at a time: along each axis the sixteen taps below weigh texels
            // b - 1 .. b + 2 by 1 - f, 1, 1, f, which is one blended read between the first two and one between the
            // last two, weighted 2 - f and 1 + f.
            vec2 wa = 2.0 - f, wb = 1.0 + f;
            vec2 ta = b - 1.0 + 1.0 / wa, tb = b + 1.0 + f / wb;
            float lit = wa.x * wa.y * Between(ta, z) + wb.x * wa.y * Between(vec2(tb.x, ta.y), z)
                + wa.x * wb.y * Between(vec2(ta.x, tb.y), z) + wb.x * wb.y * Between(tb, z);
            return lit / 9.0;
        #else
            // High: three by three texels, each a bilinear tap, read as the four by four texels they cover. Every
            // tap is always read: a software renderer runs both sides of a branch, so an early way out saves nothing.
            vec4 wx = vec4(1.0 - f.x, 1.0, 1.0, f.x);
            float lit = (1.0 - f.y) * Row(b, -1.0, z, wx) + Row(b, 0.0, z, wx) + Row(b, 1.0, z, wx) + f.y * Row(b, 2.0, z, wx);
            return lit / 9.0;
        #endif
        }
        #endif
        vec3 Lamps(vec3 n) {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < MAX_LAMPS; i++) {
                if (i >= lampCount) break;
                vec3 d = lampPos[i].xyz - fragPos;
                float d2 = dot(d, d);
                float k = d2 * lampPos[i].w;
                if (k >= 1.0) continue;
                vec3 l = d * inversesqrt(max(d2, 1e-4));
                float ndl = dot(n, l);
                if (ndl <= 0.0) continue;
                float cone = clamp((dot(-l, lampDir[i].xyz) - lampColor[i].w) * lampDir[i].w, 0.0, 1.0);
                float fade = 1.0 - k;
                // Half the light whatever the angle: a low lamp still lights the road it grazes, as it looks at night.
                sum += lampColor[i].rgb * ((0.5 + 0.5 * ndl) * fade * fade * cone * cone);
            }
            return sum;
        }
        void main() {
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -lightDir), 0.0);
        #if SHADOW_QUALITY > 0
            // A face turned from the sun gets none of its light whatever the shadow map says.
            if (ndl > 0.0) ndl *= Shadow(ndl);
        #endif
            // A little light from below the horizon keeps undersides from going flat black.
            float fill = 0.15 * max(dot(n, lightDir), 0.0);
            vec3 base = fragColor.rgb;
            vec3 light = ambient + lightColor * (ndl + fill);
        #ifdef LAMPS
            light += Lamps(n);
        #endif
            vec3 lit = base * light;
            float emissive = fragColor.a > 1.5 ? 1.0 : 0.0;
            lit = mix(lit, base, emissive);
            float fd = fogDensity * length(viewPos - fragPos);
            float f = 1.0 - exp(-(fd * fd));
            lit = mix(lit, fogColor, clamp(f, 0.0, 1.0));
            finalColor = vec4(lit, fragColor.a - 2.0 * emissive);
        }
        """;

    // Merged patches: positions and normals are already in the world; colour per vertex, emissive in texcoord.x.
    const string BatchVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 lightVP;
        uniform vec3 lightDir;
        uniform float shadowOffset;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLight;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vertexNormal;
            fragColor = vec4(vertexColor.rgb, vertexColor.a + 2.0 * vertexTexCoord.x);
            // Looked up a little out along the normal, more so where the sun grazes the face: no self-shadowing acne.
            float graze = 1.0 - clamp(dot(vertexNormal, -lightDir), 0.0, 1.0);
            vec4 lc = lightVP * vec4(fragPos + vertexNormal * (shadowOffset * (0.5 + graze)), 1.0);
            fragLight = lc.xyz / lc.w * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Instances: four vec4 per instance, the rows of the object's affine matrix with its colour in the fourth
    // components (alpha + 2 marks an emissive one).
    const string InstanceVertexShader = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 10) in vec4 inst0;
        layout(location = 11) in vec4 inst1;
        layout(location = 12) in vec4 inst2;
        layout(location = 13) in vec4 inst3;
        uniform mat4 viewProj;
        uniform mat4 lightVP;
        uniform vec3 lightDir;
        uniform float shadowOffset;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLight;
        void main() {
            mat4 model = mat4(vec4(inst0.xyz, 0.0), vec4(inst1.xyz, 0.0), vec4(inst2.xyz, 0.0), vec4(inst3.xyz, 1.0));
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            // The matrix is a scale then a rotation, so its inverse transpose scales each row by one over its
            // squared length: no per-vertex inverse needed.
            vec3 s2 = vec3(dot(inst0.xyz, inst0.xyz), dot(inst1.xyz, inst1.xyz), dot(inst2.xyz, inst2.xyz));
            fragNormal = normalize(mat3(model) * (vertexNormal / max(s2, vec3(1e-12))));
            fragColor = vec4(inst0.w, inst1.w, inst2.w, inst3.w);
            float graze = 1.0 - clamp(dot(fragNormal, -lightDir), 0.0, 1.0);
            vec4 lc = lightVP * vec4(world.xyz + fragNormal * (shadowOffset * (0.5 + graze)), 1.0);
            fragLight = lc.xyz / lc.w * 0.5 + 0.5;
            gl_Position = viewProj * world;
        }
        """;

    const string DepthVertexShader = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string DepthInstanceVertexShader = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 10) in vec4 inst0;
        layout(location = 11) in vec4 inst1;
        layout(location = 12) in vec4 inst2;
        layout(location = 13) in vec4 inst3;
        uniform mat4 viewProj;
        void main() {
            mat4 model = mat4(vec4(inst0.xyz, 0.0), vec4(inst1.xyz, 0.0), vec4(inst2.xyz, 0.0), vec4(inst3.xyz, 1.0));
            gl_Position = viewProj * (model * vec4(vertexPosition, 1.0));
        }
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
    // How far past a caster's swept box a seen pixel may still sample its shadow (the filter's taps), in metres.
    const float ShadowReach = 0.5f;
    // Lamps lighting the meshes at once (head lamps, street lamps): the shader's arrays hold this many. Each costs
    // every lit pixel its share, so the shadow quality also sets how many are used (see LampLimit).
    internal const int MaxLamps = 12;
    const uint InstanceAttribute = 10;
    const int FloatsPerInstance = 16;
    const int GlFloat = 0x1406;

    /// <summary>One mesh of the frame that is not merged: where it is, what it looks like, which views see it.</summary>
    struct Item
    {
        public Matrix4x4 Packed;
        public int Group;
        public float Distance;
        public bool Transparent, Caster;
        public Box3 Box;
    }

    /// <summary>A run of instances of one mesh in an instance buffer.</summary>
    struct Run
    {
        public int Group, First, Count;
    }

    readonly ShapeMeshes _shapes;
    readonly StaticBatches _batches;
    readonly List<MeshRenderer> _meshes = new();
    readonly List<TextMesh> _texts = new();
    readonly List<LocalLight> _lamps = new();
    readonly Vector4[] _lampPos = new Vector4[MaxLamps], _lampColor = new Vector4[MaxLamps], _lampDir = new Vector4[MaxLamps];
    float[] _lampKeys = new float[64];
    int[] _lampOrder = new int[64];
    readonly Dictionary<uint, int> _groupOfVao = new();
    readonly List<Mesh> _groups = new();
    Scene? _builtFor;
    // The bottom of the scene: of its merged meshes, and of everything drawn this frame.
    float _lowestFixed, _lowest;
    RenderStats _stats;
    readonly GameLog _log;

    Item[] _items = new Item[256];
    int _itemCount;
    long[] _keys = new long[256];
    int[] _order = new int[256];
    float[] _staging = new float[256 * FloatsPerInstance];
    Run[] _runs = new Run[64];
    float[] _chunkKeys = new float[64];
    int[] _chunkOrder = new int[64];
    uint _mainVbo, _shadowVbo;
    int _vboCapacity;

    Material _material;
    // Two of each lit shader: without the lamps' loop (by day, cheaper per pixel) and with it; the frame's pair is in
    // _shader, _instShader, _locs and _locViewProjInst.
    readonly Shader[] _batchShaders = new Shader[2], _instShaders = new Shader[2];
    readonly int[][] _locSets = [new int[2 * 13], new int[2 * 13]];
    readonly int[] _viewProjInstLocs = new int[2];
    Shader _shader, _instShader, _depthShader, _depthInstShader;
    bool _lit, _shadows, _compareSampler;
    RenderTexture2D _shadowTarget;
    Matrix4x4 _lightVP;
    int _locViewProjInst, _locViewProjDepthInst;
    int[] _locs;
    enum U { LightDir, LightColor, Ambient, ViewPos, FogColor, FogDensity, ShadowMap, LightVP, ShadowOn, LampCount, LampPos, LampColor, LampDir }
    static readonly string[] UniformNames = ["lightDir", "lightColor", "ambient", "viewPos", "fogColor", "fogDensity", "shadowMap", "lightVP", "shadowOn",
        "lampCount", "lampPos", "lampColor", "lampDir"];

    /// <param name="shadowQuality">The player's saved shadow quality: the lit shaders are built for it once, here.</param>
    public SceneRenderer(GameLog log, ShapeMeshes shapes, int shadowQuality)
    {
        _log = log;
        _shadowQuality = shadowQuality;
        _shapes = shapes;
        _batches = new StaticBatches(shapes);
        _material = Raylib.LoadMaterialDefault();
        _locs = _locSets[0];
        _compareSampler = GlCalls.TexParameteri != null;
        if (BuildLitShaders(_shadowQuality))
        {
            _lit = true;
            _material.Shader = _shader;
            _shadows = SetUpShadows(log);
            GrowInstanceBuffers(1024);
        }
        else log.Warning("the lighting shader did not compile; drawing unlit");
    }

    /// <summary>
    /// Builds the lit shaders for one shadow quality, with and without the lamps' loop, and makes them the frame's
    /// (the old ones go once the new ones are built). The quality is built in, not chosen by a uniform: a software
    /// renderer runs every path of a shader whatever its branches say, so the filter not in use would still cost.
    /// </summary>
    bool BuildLitShaders(int quality)
    {
        var batch = new Shader[2];
        var inst = new Shader[2];
        bool valid = true;
        for (int k = 0; k < 2; k++)
        {
            var header = $"#version 330\n#define SHADOW_QUALITY {quality}\n" + (k == 1 ? "#define LAMPS\n" : "")
                + (_compareSampler ? "#define COMPARE_SAMPLER\n" : "");
            var fragment = FragmentShader.Replace("#version 330\n", header);
            batch[k] = Raylib.LoadShaderFromMemory(BatchVertexShader, fragment);
            inst[k] = Raylib.LoadShaderFromMemory(InstanceVertexShader, fragment);
            valid &= Raylib.IsShaderValid(batch[k]) && Raylib.IsShaderValid(inst[k]);
        }
        if (!valid)
        {
            foreach (var sh in (Shader[])[.. batch, .. inst])
                if (Raylib.IsShaderValid(sh)) Raylib.UnloadShader(sh);
            return false;
        }
        if (_builtQuality >= 0)
            foreach (var sh in (Shader[])[.. _batchShaders, .. _instShaders]) Raylib.UnloadShader(sh);
        for (int k = 0; k < 2; k++)
        {
            _batchShaders[k] = batch[k];
            _instShaders[k] = inst[k];
            var locs = _locSets[k];
            for (int i = 0; i < UniformNames.Length; i++)
            {
                locs[i] = Raylib.GetShaderLocation(batch[k], UniformNames[i]);
                locs[UniformNames.Length + i] = Raylib.GetShaderLocation(inst[k], UniformNames[i]);
            }
            _viewProjInstLocs[k] = Raylib.GetShaderLocation(inst[k], "viewProj");
        }
        foreach (var sh in (Shader[])[.. batch, .. inst])
        {
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "shadowTexel"), 1f / ShadowMapSize, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "shadowOffset"), ShadowArea / ShadowMapSize, ShaderUniformDataType.Float);
        }
        _builtQuality = quality;
        UseShaders(0);
        return true;
    }

    bool SetUpShadows(GameLog log)
    {
        _depthShader = Raylib.LoadShaderFromMemory(DepthVertexShader, DepthFragmentShader);
        _depthInstShader = Raylib.LoadShaderFromMemory(DepthInstanceVertexShader, DepthFragmentShader);
        if (!Raylib.IsShaderValid(_depthShader) || !Raylib.IsShaderValid(_depthInstShader))
        {
            log.Warning("the shadow shader did not compile; drawing without shadows");
            return false;
        }
        _locViewProjDepthInst = Raylib.GetShaderLocation(_depthInstShader, "viewProj");
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        // The map is read through a comparing sampler with blending where the driver lets us set one up; the
        // shaders are built for it then.
        if (_compareSampler)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(depth);
            GlCalls.TexParameteri(GlCalls.Texture2D, GlCalls.TextureCompareMode, GlCalls.CompareRefToTexture);
            GlCalls.TexParameteri(GlCalls.Texture2D, GlCalls.TextureCompareFunc, GlCalls.LessOrEqual);
            GlCalls.TexParameteri(GlCalls.Texture2D, GlCalls.TextureMinFilter, GlCalls.Linear);
            GlCalls.TexParameteri(GlCalls.Texture2D, GlCalls.TextureMagFilter, GlCalls.Linear);
            Rlgl.DisableTexture();
        }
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
        return true;
    }

    /// <summary>The window benchmark's switches and clock; null in the game.</summary>
    public FrameProbe? Probe { get; init; }

    /// <summary>The player's shadows: 0 off, 1 low (four texels blended), 2 high (soft edges three texels wide).</summary>
    public int ShadowQuality
    {
        get => _shadowQuality;
        set
        {
            _shadowQuality = value;
            // A quality the shaders were not built for gets its own; should they not build, the old ones stay.
            if (_lit && value != _builtQuality && !BuildLitShaders(value))
                _log.Warning($"the lighting shader for shadow quality {value} did not compile; keeping quality {_builtQuality}'s");
        }
    }

    int _shadowQuality = 2, _builtQuality = -1;

    /// <summary>The player's field of view over the default 60°, put on every camera's own (nitro still widens it).</summary>
    public float FieldOfViewScale { get; set; } = 1f;

    /// <summary>While set, Draw3D draws from this camera instead of the main one, keeping the shadow map as last made.</summary>
    public Camera? ViewFrom { get; set; }

    /// <summary>The camera of the last drawn frame, for placing 3D text on screen.</summary>
    public Camera3D Camera { get; private set; }

    /// <summary>Draw calls and triangles of the last <see cref="Draw3D"/>.</summary>
    public RenderStats Stats => _stats;

    /// <summary>
    /// Prepares a freshly loaded scene while it loads: merges its fixed meshes, builds and uploads every prism it
    /// uses, and sizes the per-frame buffers, so its first frames only draw.
    /// </summary>
    public void OnSceneLoaded(Scene scene)
    {
        if (_batches.Evictions > 0)
            _log.Info($"renderer: {_batches.Evictions} merged meshes of {_builtFor?.name} changed after the load and were drawn on their own");
        _builtFor = scene;
        if (!_lit) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int renderers = 0;
        foreach (var o in scene.Objects)
            foreach (var c in o.Components)
                if (c is MeshRenderer m)
                {
                    renderers++;
                    GroupOf(_shapes.LeanFor(m));
                }
        long shaped = System.Diagnostics.Stopwatch.GetTimestamp();
        _batches.Build(scene);
        _lowestFixed = float.MaxValue;
        foreach (var c in _batches.Chunks)
            if (c.HasMesh) _lowestFixed = MathF.Min(_lowestFixed, c.Bounds.Centre.Y - c.Bounds.Half.Y);
        EnsureItemCapacity(renderers);
        GrowInstanceBuffers(renderers);
        var (select, merge, upload) = _batches.BuildTicks;
        LastLoadStages = new RendererLoadStages(Ms(shaped - start), Ms(select), Ms(merge), Ms(upload),
            Ms(System.Diagnostics.Stopwatch.GetTimestamp() - shaped - select - merge - upload));
    }

    static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Where the renderer's part of the latest load went.</summary>
    public RendererLoadStages LastLoadStages { get; private set; }

    /// <summary>
    /// Draws a small scene of its own once, unseen (the next frame clears it), so the graphics driver builds its code
    /// for every pass and shader here, while the window opens, and not in the first frames of a level.
    /// </summary>
    public void WarmUp(Engine engine)
    {
        if (!_lit) return;
        var scene = new Scene(engine, "renderer warm-up", -1);
        var eye = scene.Create("Camera");
        eye.tag = "MainCamera";
        eye.AddComponent<Parkline.Platform.SceneGraph.Camera>();
        eye.transform.position = new Vector3(0f, 2f, -6f);
        // On the camera's object, so it is drawn instanced; the others are merged.
        eye.AddComponent<MeshRenderer>().offset = new Vector3(0f, -1.5f, 6f);
        var ground = scene.Create("Ground").AddComponent<MeshRenderer>();
        // Wide enough to reach over several patches, so the pass drawn after the rest is built here too.
        ground.size = new Vector3(140f, 0.1f, 140f);
        var glow = scene.Create("Glow").AddComponent<MeshRenderer>();
        glow.emissive = true;
        glow.transform.position = new Vector3(2f, 1f, 0f);
        var glass = scene.Create("Glass").AddComponent<MeshRenderer>();
        glass.color = new PColor(200, 220, 255, 120);
        glass.transform.position = new Vector3(-2f, 1f, 0f);
        OnSceneLoaded(scene);
        DrawBackground(scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Draw3D(scene);
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        _batches.Clear();
        _builtFor = null;
    }

    /// <summary>
    /// The sky behind the world: its top colour high up, its horizon colour lower down, and at the horizon itself the
    /// fog's colour, which is what the far ground has faded to, so the two meet without an edge. The horizon's row
    /// follows the camera's pitch.
    /// </summary>
    public void DrawBackground(Scene scene, int width, int height)
    {
        var rs = scene.RenderSettings;
        if (!rs.draw3D)
        {
            Raylib.ClearBackground(ToRl(rs.skyHorizon));
            return;
        }
        var haze = rs.fog ? rs.fogColor : rs.skyHorizon;
        // Cleared to the haze: below the horizon the world covers nearly all of it, so nothing more is drawn there.
        Raylib.ClearBackground(ToRl(haze));
        int h = (int)MathF.Round(HorizonRow(scene.MainCamera, height));
        if (h <= 0 || Probe is { Sky: false }) return;
        // The top colour at the top of the screen however high the horizon stands, unless it stands very low.
        int sky = Math.Clamp(h, height / 4, height * 3 / 5), band = Math.Min(height / 6, sky / 3);
        if (h - sky > 0) Raylib.DrawRectangle(0, 0, width, h - sky, ToRl(rs.skyTop));
        Raylib.DrawRectangleGradientV(0, h - sky, width, sky - band, ToRl(rs.skyTop), ToRl(rs.skyHorizon));
        Raylib.DrawRectangleGradientV(0, h - band, width, band, ToRl(rs.skyHorizon), ToRl(haze));
    }

    /// <summary>The screen row of the horizon: where a level line of sight meets the screen, from the camera's pitch.</summary>
    float HorizonRow(Parkline.Platform.SceneGraph.Camera? cam, int height)
    {
        if (cam is null) return height * 3 / 5f;
        var f = cam.transform.forward;
        float pitch = MathF.Asin(Math.Clamp(f.Y, -0.999f, 0.999f));
        float halfFov = Math.Clamp(cam.fieldOfView * FieldOfViewScale, 1f, 170f) * MathF.PI / 360f;
        float row = height * 0.5f * (1f + MathF.Tan(pitch) / MathF.Tan(halfFov));
        return Math.Clamp(row, -height, 2f * height);
    }

    public void Draw3D(Scene scene)
    {
        _stats = default;
        var rs = scene.RenderSettings;
        if (!rs.draw3D) return;
        var cam = ViewFrom ?? scene.MainCamera;
        if (cam is null) return;
        // Only a large main view has enough pixels behind each part for the parts to overlap; on a small window or a
        // picture in the picture, each extra hand-over costs more than it wins.
        _kicking = ViewFrom is null && (long)Raylib.GetRenderWidth() * Raylib.GetRenderHeight() >= KickPixels;
        _sinceKick = 0;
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
        if (!_lit)
        {
            DrawUnlit(scene, cam, camera);
            return;
        }
        if (!ReferenceEquals(_builtFor, scene)) OnSceneLoaded(scene);
        _batches.Refresh();
        GatherItems(scene, pos);

        // The lamps first: with none lit, the frame is drawn with the shaders that leave their loop out.
        var seen = Frustum.FromViewProjection(Raymath.MatrixMultiply(Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up),
            Raymath.MatrixPerspective(camera.FovY * MathF.PI / 180f, (float)Raylib.GetRenderWidth() / Math.Max(1, Raylib.GetRenderHeight()),
                cam.nearClipPlane, cam.farClipPlane)));
        UseShaders(PickLamps(scene, pos, seen) > 0 ? 1 : 0);
        var lightDir = SetFrameUniforms(scene, rs, pos);
        SetLampUniforms();
        var probe = ViewFrom is null ? Probe : null;
        probe?.Mark(FrameProbe.Part.Gather);
        bool shadows = _shadows && rs.shadows && ShadowQuality > 0;
        if (shadows && ViewFrom is null)
        {
            // Centre the map a little ahead of the camera, on the ground plane.
            var f = ct.forward;
            var focus = pos + new Vector3(f.X, 0f, f.Z) * (ShadowArea * 0.3f);
            focus.Y = 0f;
            var view = Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up);
            float aspect = (float)Raylib.GetRenderWidth() / Math.Max(1, Raylib.GetRenderHeight());
            var projection = Raymath.MatrixPerspective(cam.fieldOfView * MathF.PI / 180f, aspect, cam.nearClipPlane, cam.farClipPlane);
            DrawShadowMap(focus, lightDir, Frustum.FromViewProjection(Raymath.MatrixMultiply(view, projection)));
            probe?.Mark(FrameProbe.Part.Shadow);
        }
        // Set on the frame's shaders every frame: a picture in the picture may use the other pair than the main view.
        SetBoth(U.LightVP, _lightVP);
        SetBoth(U.ShadowOn, shadows ? (float)ShadowQuality : 0f);

        var p = BeginMirrored3D(cam, camera);
        var viewProj = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), p);
        var frustum = Frustum.FromViewProjection(viewProj);
        if (_shadows)
        {
            Rlgl.ActiveTextureSlot(10);
            Rlgl.EnableTexture(_shadowTarget.Depth.Id);
            SetBoth(U.ShadowMap, 10);
            Rlgl.ActiveTextureSlot(0);
        }

        // Opaque instances by mesh, nearest first within each; then the see-through ones, farthest first, one run each.
        int n = 0;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            if (it.Transparent || !frustum.Touches(it.Box.Centre, it.Box.Half)) continue;
            _keys[n] = ((long)it.Group << 32) | (uint)BitConverter.SingleToInt32Bits(it.Distance);
            _order[n++] = i;
        }
        Array.Sort(_keys, _order, 0, n);
        int opaque = n;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            if (!it.Transparent || !frustum.Touches(it.Box.Centre, it.Box.Half)) continue;
            _keys[n] = int.MaxValue - (long)BitConverter.SingleToInt32Bits(it.Distance);
            _order[n++] = i;
        }
        Array.Sort(_keys, _order, opaque, n - opaque);
        int runs = Stage(_mainVbo, n, opaque);

        int drawnRuns = 0;
        while (drawnRuns < runs && _runs[drawnRuns].First < opaque) drawnRuns++;
        DrawRuns(_instShader, _locViewProjInst, viewProj, _mainVbo, 0, drawnRuns);
        Kick();
        probe?.Mark(FrameProbe.Part.Instanced);

        var chunks = _batches.Chunks;
        int visible = 0;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (!c.HasMesh || !frustum.Touches(c.Bounds.Centre, c.Bounds.Half)) continue;
            _chunkKeys[visible] = c.Spanning ? float.MaxValue : DistanceToBox(pos, c.Bounds);
            _chunkOrder[visible++] = i;
        }
        Array.Sort(_chunkKeys, _chunkOrder, 0, visible);
        _material.Shader = _shader;
        bool strict = false;
        for (int i = 0; i < visible; i++)
        {
            var chunk = chunks[_chunkOrder[i]];
            // The spanning patches come last and lose where depths tie, as they did when drawn first.
            if (chunk.Spanning && !strict && GlCalls.DepthFunc != null)
            {
                GlCalls.DepthFunc(GlCalls.Less);
                strict = true;
            }
            Raylib.DrawMesh(chunk.Mesh, _material, Matrix4x4.Identity);
            _stats.Add(chunk.Mesh.TriangleCount);
            KickEvery(chunk.Mesh.TriangleCount);
        }
        if (strict) GlCalls.DepthFunc(GlCalls.LessOrEqual);
        probe?.Mark(FrameProbe.Part.Patches);

        DrawRuns(_instShader, _locViewProjInst, viewProj, _mainVbo, drawnRuns, runs);
        Raylib.EndMode3D();
        // Hand the world's triangles to the driver before the picture's texts and panels are added.
        Kick();
        Rlgl.SetCullFace(1);
        probe?.Mark(FrameProbe.Part.SeeThrough);
    }

    // Triangles queued between two kicks: enough that a kick's own cost stays small beside the pixels it starts.
    const int KickTriangles = 8000;
    // The main view's size from which the frame is handed over in parts (1600x900 and up).
    const long KickPixels = 1_400_000;
    int _sinceKick;
    bool _kicking;

    /// <summary>
    /// Sends what is queued to the driver now rather than at the frame's end. A driver that draws on the processor
    /// starts filling pixels of what it has while this thread goes on preparing the next triangles.
    /// </summary>
    void Kick()
    {
        if (!_kicking) return;
        Rlgl.DrawRenderBatchActive();
        if (GlCalls.Flush != null) GlCalls.Flush();
        _sinceKick = 0;
    }

    void KickEvery(int triangles)
    {
        _sinceKick += triangles;
        if (_sinceKick >= KickTriangles) Kick();
    }

    /// <summary>Renders the casters' depth as the sun sees them, around where the camera looks.</summary>
    void DrawShadowMap(Vector3 focus, Vector3 lightDir, Frustum seen)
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
        _lightVP = Raymath.MatrixMultiply(view, proj);
        // The sun's view is a box: what lies outside it casts nothing into the map.
        var box = Frustum.FromViewProjection(_lightVP);

        _material.Shader = _depthShader;
        var chunks = _batches.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (!c.HasMesh || c.CasterTriangles == 0 || !box.Touches(c.CasterBounds.Centre, c.CasterBounds.Half)
                || !ShadowMayBeSeen(c.CasterBounds, lightDir, seen)) continue;
            // The casters' triangles come first in the patch's index buffer: draw just those.
            var casters = c.Mesh;
            casters.TriangleCount = c.CasterTriangles;
            Raylib.DrawMesh(casters, _material, Matrix4x4.Identity);
            _stats.Add(c.CasterTriangles);
            KickEvery(c.CasterTriangles);
        }
        _material.Shader = _shader;

        int n = 0;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            if (!it.Caster || !box.Touches(it.Box.Centre, it.Box.Half) || !ShadowMayBeSeen(it.Box, lightDir, seen)) continue;
            _keys[n] = it.Group;
            _order[n++] = i;
        }
        Array.Sort(_keys, _order, 0, n);
        int runs = Stage(_shadowVbo, n, n);
        DrawRuns(_depthInstShader, _locViewProjDepthInst, _lightVP, _shadowVbo, 0, runs);

        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Whether anything the camera sees could lie in this caster's shadow: the box swept along the light down to the
    /// lowest thing in the scene, a little wider for the filter's reach, against the camera's frustum.
    /// </summary>
    bool ShadowMayBeSeen(Box3 caster, Vector3 lightDir, in Frustum seen)
    {
        if (lightDir.Y > -0.05f) return true;
        float drop = caster.Centre.Y - caster.Half.Y - _lowest;
        var end = new Box3(caster.Centre + lightDir * (MathF.Max(drop, 0f) / -lightDir.Y), caster.Half);
        var swept = Box3.Union(caster, end);
        return seen.Touches(swept.Centre, swept.Half + new Vector3(ShadowReach));
    }

    /// <summary>
    /// The frame's meshes that are not merged: every enabled mesh of an active object, as the scene holds them now,
    /// with its matrix, colour and bounds.
    /// </summary>
    void GatherItems(Scene scene, Vector3 eye)
    {
        _meshes.Clear();
        scene.FindObjectsOfType(_meshes);
        EnsureItemCapacity(_meshes.Count);
        _itemCount = 0;
        _lowest = _lowestFixed;
        for (int i = 0; i < _meshes.Count; i++)
        {
            var m = _meshes[i];
            if (!m.enabled || _batches.IsMerged(m)) continue;
            var mesh = _shapes.LeanFor(m);
            var world = _shapes.World(m);
            ref var it = ref _items[_itemCount++];
            it.Group = GroupOf(mesh);
            it.Box = Box3.Transform(_shapes.LocalBounds(mesh), world);
            it.Distance = DistanceToBox(eye, it.Box);
            _lowest = MathF.Min(_lowest, it.Box.Centre.Y - it.Box.Half.Y);
            var c = m.color;
            it.Transparent = c.A < 255;
            it.Caster = m.castShadows && !m.emissive;
            world.M14 = c.R / 255f;
            world.M24 = c.G / 255f;
            world.M34 = c.B / 255f;
            world.M44 = c.A / 255f + (m.emissive ? 2f : 0f);
            it.Packed = world;
        }
    }

    /// <summary>
    /// Writes the first <paramref name="count"/> items of <see cref="_order"/> into the instance buffer in that order
    /// and splits them into runs of one mesh; items from <paramref name="single"/> on get a run each.
    /// </summary>
    int Stage(uint vbo, int count, int single)
    {
        int runs = 0;
        for (int k = 0; k < count; k++)
        {
            ref var it = ref _items[_order[k]];
            var m = it.Packed;
            int o = k * FloatsPerInstance;
            _staging[o] = m.M11; _staging[o + 1] = m.M12; _staging[o + 2] = m.M13; _staging[o + 3] = m.M14;
            _staging[o + 4] = m.M21; _staging[o + 5] = m.M22; _staging[o + 6] = m.M23; _staging[o + 7] = m.M24;
            _staging[o + 8] = m.M31; _staging[o + 9] = m.M32; _staging[o + 10] = m.M33; _staging[o + 11] = m.M34;
            _staging[o + 12] = m.M41; _staging[o + 13] = m.M42; _staging[o + 14] = m.M43; _staging[o + 15] = m.M44;
            if (runs > 0 && k < single && _runs[runs - 1].Group == it.Group) _runs[runs - 1].Count++;
            else
            {
                if (runs == _runs.Length) Array.Resize(ref _runs, runs * 2);
                _runs[runs++] = new Run { Group = it.Group, First = k, Count = 1 };
            }
        }
        if (count > 0)
            fixed (float* data = _staging)
                Rlgl.UpdateVertexBuffer(vbo, data, count * FloatsPerInstance * sizeof(float), 0);
        return runs;
    }

    void DrawRuns(Shader shader, int viewProjLoc, Matrix4x4 viewProj, uint vbo, int from, int to)
    {
        if (from >= to) return;
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(viewProjLoc, viewProj);
        for (int r = from; r < to; r++)
        {
            var run = _runs[r];
            var mesh = _groups[run.Group];
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.EnableVertexBuffer(vbo);
            for (uint a = 0; a < 4; a++)
            {
                Rlgl.SetVertexAttribute(InstanceAttribute + a, 4, GlFloat, false, FloatsPerInstance * sizeof(float),
                    run.First * FloatsPerInstance * sizeof(float) + (int)a * 4 * sizeof(float));
                Rlgl.EnableVertexAttribute(InstanceAttribute + a);
                Rlgl.SetVertexAttributeDivisor(InstanceAttribute + a, 1);
            }
            if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, run.Count);
            else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, run.Count);
            for (uint a = 0; a < 4; a++) Rlgl.DisableVertexAttribute(InstanceAttribute + a);
            Rlgl.DisableVertexArray();
            _stats.Add(mesh.TriangleCount, run.Count);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    int GroupOf(Mesh mesh)
    {
        if (_groupOfVao.TryGetValue(mesh.VaoId, out int g)) return g;
        g = _groups.Count;
        _groups.Add(mesh);
        _groupOfVao[mesh.VaoId] = g;
        _shapes.LocalBounds(mesh);
        return g;
    }

    void EnsureItemCapacity(int count)
    {
        if (count <= _items.Length) return;
        int size = Math.Max(count, _items.Length * 2);
        Array.Resize(ref _items, size);
        _keys = new long[size];
        _order = new int[size];
        _staging = new float[size * FloatsPerInstance];
        GrowInstanceBuffers(size);
        int chunks = Math.Max(_batches.Chunks.Count, _chunkKeys.Length);
        _chunkKeys = new float[chunks];
        _chunkOrder = new int[chunks];
    }

    void GrowInstanceBuffers(int instances)
    {
        if (instances <= _vboCapacity) return;
        if (_vboCapacity > 0)
        {
            Rlgl.UnloadVertexBuffer(_mainVbo);
            Rlgl.UnloadVertexBuffer(_shadowVbo);
        }
        _vboCapacity = Math.Max(instances, _items.Length);
        int bytes = _vboCapacity * FloatsPerInstance * sizeof(float);
        _mainVbo = Rlgl.LoadVertexBuffer(null, bytes, true);
        _shadowVbo = Rlgl.LoadVertexBuffer(null, bytes, true);
        if (_staging.Length < _vboCapacity * FloatsPerInstance) _staging = new float[_vboCapacity * FloatsPerInstance];
        if (_batches.Chunks.Count > _chunkKeys.Length)
        {
            _chunkKeys = new float[_batches.Chunks.Count];
            _chunkOrder = new int[_batches.Chunks.Count];
        }
    }

    static float DistanceToBox(Vector3 p, Box3 b)
    {
        var d = Vector3.Max(Vector3.Abs(p - b.Centre) - b.Half, Vector3.Zero);
        return d.Length();
    }

    /// <summary>
    /// Begins the 3D pass with the world mirrored left to right (our +x is on screen right looking along +z) and both
    /// faces drawn, since the mirror turns the winding round; returns the mirrored projection.
    /// </summary>
    internal static Matrix4x4 BeginMirrored3D(Parkline.Platform.SceneGraph.Camera cam, Camera3D camera)
    {
        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        Raylib.BeginMode3D(camera);
        var p = Rlgl.GetMatrixProjection();
        p.M11 = -p.M11;
        Rlgl.SetMatrixProjection(p);
        Rlgl.SetCullFace(0);
        return p;
    }

    /// <summary>Without the lighting shader: every mesh in raylib's own shader, one call each.</summary>
    void DrawUnlit(Scene scene, Parkline.Platform.SceneGraph.Camera cam, Camera3D camera)
    {
        _meshes.Clear();
        scene.FindObjectsOfType(_meshes);
        BeginMirrored3D(cam, camera);
        for (int i = 0; i < _meshes.Count; i++)
        {
            var m = _meshes[i];
            if (!m.enabled) continue;
            var mesh = _shapes.For(m);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(_shapes.World(m)));
            _stats.Add(mesh.TriangleCount);
        }
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
    }

    /// <summary>
    /// Lamps used at most per frame, those reaching nearest the eye first: 5 with high shadows (the vehicle's three and
    /// the two street lamps nearest), otherwise 3, which the head lamps' long beams lead, so the road ahead stays lit at
    /// night on slow machines too. Each lamp costs every lit pixel about a seventh of a frame on a software renderer.
    /// </summary>
    public int LampLimit => ShadowQuality >= 2 ? 5 : 3;

    /// <summary>How many lamps light this frame's meshes.</summary>
    public int LampsLit { get; private set; }

    /// <summary>
    /// Picks the lamps that shine and whose reach the view can see, those reaching nearest the eye first, as many as
    /// the shader's arrays hold; returns how many.
    /// </summary>
    int PickLamps(Scene scene, Vector3 eye, in Frustum frustum)
    {
        _lamps.Clear();
        scene.FindObjectsOfType(_lamps);
        if (_lamps.Count > _lampKeys.Length)
        {
            _lampKeys = new float[_lamps.Count * 2];
            _lampOrder = new int[_lamps.Count * 2];
        }
        int n = 0;
        for (int i = 0; i < _lamps.Count; i++)
        {
            var l = _lamps[i];
            if (!l.Shining || Probe is { Lamps: false }) continue;
            var at = l.transform.position;
            if (!frustum.Touches(at, new Vector3(l.range))) continue;
            // How far the light's reach stays from the eye: a long beam ahead counts before a small lamp beside it.
            _lampKeys[n] = Vector3.Distance(eye, at) - l.range;
            _lampOrder[n++] = i;
        }
        Array.Sort(_lampKeys, _lampOrder, 0, n);
        int count = Math.Min(n, Math.Min(LampLimit, MaxLamps));
        for (int k = 0; k < count; k++)
        {
            var l = _lamps[_lampOrder[k]];
            var at = l.transform.position;
            var c = Rgb(l.color) * l.intensity;
            float edge = -1f, span = 1f;
            var dir = Vector3.Zero;
            if (l is SpotLight spot)
            {
                float half = Math.Clamp(spot.spotAngle, 1f, 179f) * MathF.PI / 360f;
                edge = MathF.Cos(half);
                float full = MathF.Cos(half * Math.Clamp(spot.innerFraction, 0f, 0.99f));
                span = 1f / MathF.Max(full - edge, 1e-3f);
                dir = l.transform.forward;
            }
            _lampPos[k] = new Vector4(at, 1f / (l.range * l.range));
            _lampColor[k] = new Vector4(c, edge);
            _lampDir[k] = new Vector4(dir, span);
        }
        return LampsLit = count;
    }

    void SetLampUniforms()
    {
        int count = LampsLit;
        SetBoth(U.LampCount, count);
        if (count == 0) return;
        SetBoth(U.LampPos, _lampPos, count);
        SetBoth(U.LampColor, _lampColor, count);
        SetBoth(U.LampDir, _lampDir, count);
    }

    void UseShaders(int k)
    {
        _shader = _batchShaders[k];
        _instShader = _instShaders[k];
        _locs = _locSets[k];
        _locViewProjInst = _viewProjInstLocs[k];
    }

    void SetBoth(U u, Vector4[] values, int count)
    {
        fixed (Vector4* v = values)
        {
            Raylib.SetShaderValueV(_shader, _locs[(int)u], v, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(_instShader, _locs[UniformNames.Length + (int)u], v, ShaderUniformDataType.Vec4, count);
        }
    }

    void SetBoth(U u, float value)
    {
        Raylib.SetShaderValue(_shader, _locs[(int)u], value, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_instShader, _locs[UniformNames.Length + (int)u], value, ShaderUniformDataType.Float);
    }

    void SetBoth(U u, int value)
    {
        Raylib.SetShaderValue(_shader, _locs[(int)u], value, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_instShader, _locs[UniformNames.Length + (int)u], value, ShaderUniformDataType.Int);
    }

    void SetBoth(U u, Vector3 value)
    {
        Raylib.SetShaderValue(_shader, _locs[(int)u], value, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_instShader, _locs[UniformNames.Length + (int)u], value, ShaderUniformDataType.Vec3);
    }

    void SetBoth(U u, Matrix4x4 value)
    {
        Raylib.SetShaderValueMatrix(_shader, _locs[(int)u], value);
        Raylib.SetShaderValueMatrix(_instShader, _locs[UniformNames.Length + (int)u], value);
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
        SetBoth(U.LightDir, dir);
        SetBoth(U.LightColor, lightColor);
        // The nitro flare's strength is compressed on the way in, so it brightens without washing out.
        SetBoth(U.Ambient, rs.EffectiveAmbient());
        SetBoth(U.ViewPos, viewPos);
        SetBoth(U.FogColor, Rgb(rs.fogColor));
        SetBoth(U.FogDensity, rs.fog && Probe is not { Fog: false } ? rs.fogDensity : 0f);
        return dir;
    }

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
            float px = t.ScreenLineHeight(focal, depth, height);
            if (px < 4f) continue;
            ui.DrawTextCentered(t.text, sp, px, t.color);
        }
    }

    static Vector3 Rgb(PColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
    internal static RColor ToRl(PColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        _batches.Dispose();
        if (_lit)
        {
            for (int k = 0; k < 2; k++)
            {
                Raylib.UnloadShader(_batchShaders[k]);
                Raylib.UnloadShader(_instShaders[k]);
            }
            if (_vboCapacity > 0)
            {
                Rlgl.UnloadVertexBuffer(_mainVbo);
                Rlgl.UnloadVertexBuffer(_shadowVbo);
            }
        }
        if (_shadows)
        {
            Rlgl.UnloadFramebuffer(_shadowTarget.Id);
            Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
            Raylib.UnloadShader(_depthShader);
            Raylib.UnloadShader(_depthInstShader);
        }
    }
}
