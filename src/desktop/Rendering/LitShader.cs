using System.Numerics;
using Raylib_cs;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// The instanced shaders of the built-in shapes: per-instance transform and colour attributes,
/// ambient plus diffuse light from the sun (per face for plain boxes, from the vertex normals for
/// round shapes) and an optional texture, paint drawn with smooth edges. It never discards, so the driver can reject hidden pixels before shading
/// them. Made after the window opens; used on the main thread.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    /// <summary>First of the four attribute locations of the instance transform; the colour follows.</summary>
    public const uint TransformLocation = 10;
    public const uint ColorLocation = 14;
    public const uint TexCoordsLocation = 15;

    private const string Attributes = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceTexCoords;
        uniform mat4 viewProjection;
        """;

    private const string ShadowVertex = """
        #ifdef SHADOWS
        uniform mat4 lightViewProjection;
        out vec3 fragShadow;
        #endif
        """;

    private const string LitVertex = Attributes + "\n" + ShadowVertex + "\n" + """
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out float fragUp;
        flat out vec4 fragAtlas;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            #ifdef SHADOWS
            fragShadow = (lightViewProjection * world).xyz * 0.5 + 0.5;
            #endif
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragAtlas = instanceTexCoords;
            fragWorld = world.xyz;
            fragTexCoord = instanceTexCoords.xy + vertexTexCoord * instanceTexCoords.zw;
            fragColor = instanceColor;
            fragUp = vertexNormal.y;
            gl_Position = viewProjection * world;
        }
        """;

    // One tap of the driver's filtered depth compare, which blends the four texels round the point:
    // shadow edges ramp over a texel of the map instead of stepping. A software renderer pays for every
    // tap at every pixel of the ground, and each further one cost about a third of a millisecond a frame
    // at 1280 x 720 there. A point on the lit side of everything reads 1.
    private const string ShadowFragment = """
        #ifdef SHADOWS
        uniform sampler2DShadow shadowMap;
        in vec3 fragShadow;
        float sunlit()
        {
            return texture(shadowMap, vec3(fragShadow.xy, fragShadow.z - 0.0015));
        }
        #else
        float sunlit() { return 1.0; }
        #endif
        """;

    // A face whose normal is the same all over (the ground, a plane) gets its light at the corners:
    // the same colour comes out at every pixel, and the pixels only copy it, or with shadows add the
    // sun's share where the map says it reaches.
    private const string FaceLitVertex = Attributes + "\n" + ShadowVertex + "\n" + """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 groundColor;
        uniform float lit;
        out vec4 fragColor;
        out vec3 fragSun;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            float ndl = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(groundColor, ambientColor, n.y * 0.5 + 0.5);
            vec3 sun = (vec3(1.0) - ambient) * lightColor * ndl;
            fragColor = vec4(instanceColor.rgb * mix(vec3(1.0), ambient, lit), instanceColor.a);
            fragSun = instanceColor.rgb * sun * lit;
            #ifdef SHADOWS
            fragShadow = (lightViewProjection * world).xyz * 0.5 + 0.5;
            #endif
            gl_Position = viewProjection * world;
        }
        """;

    private const string FaceLitFragment = "#version 330\n" + ShadowFragment + "\n" + """
        in vec4 fragColor;
        in vec3 fragSun;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(min(fragColor.rgb + fragSun * sunlit(), vec3(1.0)), fragColor.a);
        }
        """;

    private const string LitFragment = "#version 330\n" + ShadowFragment + "\n" + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragWorld;
        in float fragUp;
        flat in vec4 fragAtlas;
        uniform sampler2D texture0;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 groundColor;
        uniform float lit;
        uniform float textured;
        uniform float topOnly;
        uniform float flatShade;
        out vec4 finalColor;
        #ifdef SMOOTH_PAINT

        // Paint is a few texels per unit: each texel is painted or still the base colour. A cubic
        // B-spline over the 4 x 4 texels round a point smooths that into a field whose half-way line
        // is drawn with about a pixel of blend, so edges come out as curves instead of texel steps.
        // The texels themselves, and so every count made of them, stay as they are.
        uniform vec4 paintBase;
        vec4 spline(float f)
        {
            float g = 1.0 - f;
            return vec4(g * g * g, 3.0 * f * f * f - 6.0 * f * f + 4.0, -3.0 * f * f * f + 3.0 * f * f + 3.0 * f + 1.0, f * f * f) / 6.0;
        }
        float painted(vec4 t)
        {
            vec4 d = abs(t - paintBase);
            return step(0.02, max(max(d.r, d.g), max(d.b, d.a)));
        }
        vec4 paintSample(vec2 uv)
        {
            ivec2 size = textureSize(texture0, 0);
            vec2 p = uv * vec2(size) - 0.5;
            vec2 cell = floor(p);
            vec2 f = p - cell;
            // The first and last texel of this paint's place (the whole texture, or its part of the atlas).
            ivec2 first = ivec2(floor(fragAtlas.xy * vec2(size) + 1e-3));
            ivec2 last = ivec2(floor((fragAtlas.xy + fragAtlas.zw) * vec2(size) - 1e-3));
            // Across an edge the field climbs about two thirds per texel: blend over about a pixel.
            // Taken before any branch, where derivatives are defined.
            float blend = max(length(fwidth(p)) * 0.45, 1e-3);
            ivec2 lo = clamp(ivec2(cell), first, last);
            ivec2 hi = clamp(ivec2(cell) + 1, first, last);
            vec4 a = texelFetch(texture0, lo, 0);
            vec4 b = texelFetch(texture0, ivec2(hi.x, lo.y), 0);
            vec4 c = texelFetch(texture0, ivec2(lo.x, hi.y), 0);
            vec4 d = texelFetch(texture0, hi, 0);
            float inner = painted(a) + painted(b) + painted(c) + painted(d);
            // With the four nearest texels alike the field is past the half-way line whatever the
            // outer ring holds (their weights alone make more than two thirds): most of the road.
            if (inner == 0.0 || inner == 4.0) return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
            vec4 wx = spline(f.x), wy = spline(f.y);
            float field = 0.0, weight = 0.0;
            vec3 paint = vec3(0.0);
            for (int j = 0; j < 4; j++)
            {
                for (int i = 0; i < 4; i++)
                {
                    ivec2 at = clamp(ivec2(cell) + ivec2(i - 1, j - 1), first, last);
                    vec4 t = texelFetch(texture0, at, 0);
                    float w = wx[i] * wy[j] * painted(t);
                    field += w;
                    paint += t.rgb * w;
                    weight += w;
                }
            }
            paint = weight > 1e-5 ? paint / weight : paintBase.rgb;
            return vec4(mix(paintBase.rgb, paint, smoothstep(0.5 - blend, 0.5 + blend, field)), 1.0);
        }
        #endif

        void main()
        {
            vec4 base = fragColor;
            #ifdef SMOOTH_PAINT
            // Outside the per-face test: its derivatives need every pixel of a quad to take part.
            vec4 tex = paintSample(fragTexCoord);
            if (topOnly < 0.5 || fragUp > 0.5) base *= tex;
            #elif defined(TEXTURED)
            if (textured > 0.5 && (topOnly < 0.5 || fragUp > 0.5)) base *= texture(texture0, fragTexCoord);
            #endif
            // Flat shapes come without normals: the face's own slope gives them exactly.
            vec3 n = normalize(flatShade > 0.5 ? cross(dFdx(fragWorld), dFdy(fragWorld)) : fragNormal);
            float ndl = max(dot(n, -lightDirection), 0.0);
            // Sky light from above, the ground's bounce from below.
            vec3 ambient = mix(groundColor, ambientColor, n.y * 0.5 + 0.5);
            vec3 light = min(ambient + (vec3(1.0) - ambient) * lightColor * (ndl * sunlit()), vec3(1.0));
            finalColor = vec4(base.rgb * mix(vec3(1.0), light, lit), base.a);
        }
        """;

    // Paint and textures get programs of their own: a software renderer runs the sampling for every
    // pixel of a program that merely contains it, taken or not, and most shapes are plain colour.
    // Each comes with and without the shadow map's lookups, for the same reason.
    private readonly Program[] _plain = new Program[2], _textured = new Program[2], _paint = new Program[2], _faceLit = new Program[2];
    private readonly Program _depth;
    private Program _bound;
    private int _shadowed;
    // Counts the passes begun: a program whose stamp is behind has not had this pass's camera and light yet.
    private int _pass;
    private Matrix4x4 _viewProjection, _lightViewProjection;
    private Vector3 _lightDirection, _lightColor, _ambient, _groundAmbient;
    private uint _shadowTexture;

    private sealed class Program(string fragment, string vertex = LitShader.LitVertex) : LitUniforms(Load(vertex, fragment))
    {
        // What was last uploaded to this program: uniforms keep their values between draws, so a
        // batch of the same material as the one before sends nothing.
        public int Pass = -1, Material = -1;
        public Vector4 PaintBaseSent = new(-1f);
    }

    private const string DepthFragment = """
        #version 330
        void main() { }
        """;

    public LitShader()
    {
        for (int s = 0; s < 2; s++)
        {
            string shadows = s == 1 ? "SHADOWS" : "";
            _plain[s] = new Program(Define(LitFragment, shadows), Define(LitVertex, shadows));
            _textured[s] = new Program(Define(LitFragment, shadows, "TEXTURED"), Define(LitVertex, shadows));
            _paint[s] = new Program(Define(LitFragment, shadows, "SMOOTH_PAINT"), Define(LitVertex, shadows));
            _faceLit[s] = new Program(Define(FaceLitFragment, shadows), Define(FaceLitVertex, shadows));
        }
        _depth = new Program(DepthFragment, Attributes + "\nvoid main() { gl_Position = viewProjection * (instanceTransform * vec4(vertexPosition, 1.0)); }");
        _bound = _plain[0];
    }

    /// <summary>
    /// Binds the lit program for a pass; call after the 3D camera is set. <paramref name="ground"/> is
    /// the ambient light that reaches faces turned down (the ground's bounce), <paramref name="ambient"/>
    /// that of faces turned up (the sky's); with <paramref name="shadows"/> the sun is taken out where its map says.
    /// </summary>
    public void BeginLit(in Matrix4x4 viewProjection, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 ground, ShadowMap? shadows = null)
    {
        _viewProjection = viewProjection;
        _lightDirection = lightDirection;
        _lightColor = lightColor;
        _ambient = ambient;
        _groundAmbient = ground;
        _shadowed = shadows is null ? 0 : 1;
        _pass++;
        if (shadows is not null)
        {
            _lightViewProjection = shadows.LightViewProjection;
            _shadowTexture = shadows.Texture;
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_shadowTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        Bind(_plain[_shadowed]);
    }

    /// <summary>Binds the program of the shadow map's pass, which draws depth only, seen from the sun.</summary>
    public void BeginDepth(in Matrix4x4 lightViewProjection)
    {
        _bound = _depth;
        Rlgl.EnableShader(_depth.Shader.Id);
        Rlgl.SetUniformMatrix(_depth.ViewProjection, lightViewProjection);
    }

    private void Bind(Program p)
    {
        _bound = p;
        Rlgl.EnableShader(p.Shader.Id);
        if (p.Pass == _pass) return;
        p.Pass = _pass;
        p.Material = -1;
        Rlgl.SetUniformMatrix(p.ViewProjection, _viewProjection);
        Vec3(p.Light, _lightDirection);
        Vec3(p.LightColor, _lightColor);
        Vec3(p.Ambient, _ambient);
        Vec3(p.Ground, _groundAmbient);
        int unit = 0;
        Rlgl.SetUniform(p.Texture, &unit, (int)ShaderUniformDataType.Int, 1);
        if (p.ShadowMap >= 0)
        {
            int shadowUnit = 1;
            Rlgl.SetUniform(p.ShadowMap, &shadowUnit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.SetUniformMatrix(p.LightViewProjection, _lightViewProjection);
        }
    }

    /// <summary>
    /// For the lit program: whether light applies, whether a texture is sampled, whether only upward
    /// faces show it, whether faces are shaded from their slope instead of vertex normals, and whether
    /// the texture is paint on <paramref name="paintBase"/>, drawn with smooth edges (by the paint program);
    /// <paramref name="evenFace"/> says an untextured shape's normal is the same everywhere (a plane), lit once per corner.
    /// </summary>
    public void SetMaterial(bool lit, bool textured, bool topOnly, bool flatShade, bool paint, Vector4 paintBase, bool evenFace = false)
    {
        var p = (paint ? _paint : textured ? _textured : evenFace ? _faceLit : _plain)[lit ? _shadowed : 0];
        if (p != _bound) Bind(p);
        if (paint && paintBase != p.PaintBaseSent)
        {
            Rlgl.SetUniform(p.PaintBase, &paintBase, (int)ShaderUniformDataType.Vec4, 1);
            p.PaintBaseSent = paintBase;
        }
        int material = (lit ? 1 : 0) | (textured ? 2 : 0) | (topOnly ? 4 : 0) | (flatShade ? 8 : 0);
        if (material == p.Material) return;
        p.Material = material;
        float l = lit ? 1f : 0f, x = textured ? 1f : 0f, t = topOnly ? 1f : 0f, f = flatShade ? 1f : 0f;
        Rlgl.SetUniform(p.Lit, &l, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(p.Textured, &x, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(p.TopOnly, &t, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(p.Flat, &f, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>The program <see cref="SetMaterial"/> binds for these flags, with or without the shadow map's lookups.</summary>
    public Shader ProgramFor(bool lit, bool textured, bool paint, bool evenFace, bool shadowed) =>
        (paint ? _paint : textured ? _textured : evenFace ? _faceLit : _plain)[lit && shadowed ? 1 : 0].Shader;

    /// <summary>The program of the shadow map's depth pass.</summary>
    public Shader DepthProgram => _depth.Shader;

    /// <summary>Ends a pass; the shadow map is taken off its texture unit.</summary>
    public void End()
    {
        Rlgl.DisableShader();
        if (_shadowed == 0) return;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private static string Define(string source, params string[] names)
    {
        var defines = string.Concat(names.Where(n => n.Length > 0).Select(n => $"#define {n} 1\n"));
        return source.Replace("#version 330\n", "#version 330\n" + defines);
    }

    private static Shader Load(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("A shader of the renderer did not compile on this OpenGL driver.");
        return shader;
    }

    private static void Vec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        foreach (var set in new[] { _plain, _textured, _paint, _faceLit })
            foreach (var p in set) Raylib.UnloadShader(p.Shader);
        Raylib.UnloadShader(_depth.Shader);
    }
}
