using System.Numerics;
using Raylib_cs;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// The instanced shaders of the built-in shapes: per-instance transform and colour attributes,
/// ambient plus diffuse light from the sun (per face for plain boxes, from the vertex normals for
/// round shapes), an optional texture, and a second program that flattens shapes into ground
/// shadows. The main program never discards, so the driver can reject hidden pixels before shading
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
        uniform vec3 lightDirection;
        vec3 worldNormal()
        {
            return normalize(mat3(instanceTransform) * vertexNormal);
        }
        """;

    private const string LitVertex = Attributes + """
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out float fragUp;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragWorld = world.xyz;
            fragTexCoord = instanceTexCoords.xy + vertexTexCoord * instanceTexCoords.zw;
            fragColor = instanceColor;
            fragUp = vertexNormal.y;
            gl_Position = viewProjection * world;
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragWorld;
        in float fragUp;
        uniform sampler2D texture0;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float lit;
        uniform float textured;
        uniform float topOnly;
        uniform float flatShade;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor;
            if (textured > 0.5 && (topOnly < 0.5 || fragUp > 0.5)) base *= texture(texture0, fragTexCoord);
            // Flat shapes come without normals: the face's own slope gives them exactly.
            vec3 n = flatShade > 0.5 ? cross(dFdx(fragWorld), dFdy(fragWorld)) : fragNormal;
            float ndl = max(dot(normalize(n), -lightDirection), 0.0);
            vec3 light = min(ambientColor + (vec3(1.0) - ambientColor) * lightColor * ndl, vec3(1.0));
            finalColor = vec4(base.rgb * mix(vec3(1.0), light, lit), base.a);
        }
        """;

    private const string ShadowVertex = Attributes + """
        uniform float shadowHeight;
        out float fragFacing;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            world.xyz -= lightDirection * ((world.y - shadowHeight) / lightDirection.y);
            fragFacing = dot(worldNormal(), lightDirection);
            gl_Position = viewProjection * world;
        }
        """;

    private const string ShadowFragment = """
        #version 330
        in float fragFacing;
        uniform vec4 shadowColor;
        out vec4 finalColor;
        void main()
        {
            // Only the faces towards the light: for a convex shape their shadows tile without
            // overlapping, so no spot of one shadow is darkened twice.
            if (fragFacing >= 0.0) discard;
            finalColor = shadowColor;
        }
        """;

    private readonly Shader _lit, _shadow;
    private readonly int _litViewProjection, _litLight, _lightColor, _ambient, _litFlag, _textured, _topOnly, _flat, _texture;
    private readonly int _shadowViewProjection, _shadowLight, _shadowHeight, _shadowColor;

    public LitShader()
    {
        _lit = Load(LitVertex, LitFragment);
        _shadow = Load(ShadowVertex, ShadowFragment);
        _litViewProjection = Raylib.GetShaderLocation(_lit, "viewProjection");
        _litLight = Raylib.GetShaderLocation(_lit, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(_lit, "lightColor");
        _ambient = Raylib.GetShaderLocation(_lit, "ambientColor");
        _litFlag = Raylib.GetShaderLocation(_lit, "lit");
        _textured = Raylib.GetShaderLocation(_lit, "textured");
        _topOnly = Raylib.GetShaderLocation(_lit, "topOnly");
        _flat = Raylib.GetShaderLocation(_lit, "flatShade");
        _texture = Raylib.GetShaderLocation(_lit, "texture0");
        _shadowViewProjection = Raylib.GetShaderLocation(_shadow, "viewProjection");
        _shadowLight = Raylib.GetShaderLocation(_shadow, "lightDirection");
        _shadowHeight = Raylib.GetShaderLocation(_shadow, "shadowHeight");
        _shadowColor = Raylib.GetShaderLocation(_shadow, "shadowColor");
    }

    /// <summary>Binds the lit program for a pass; call after the 3D camera is set.</summary>
    public void BeginLit(in Matrix4x4 viewProjection, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient)
    {
        Rlgl.EnableShader(_lit.Id);
        Rlgl.SetUniformMatrix(_litViewProjection, viewProjection);
        Vec3(_litLight, lightDirection);
        Vec3(_lightColor, lightColor);
        Vec3(_ambient, ambient);
        int unit = 0;
        Rlgl.SetUniform(_texture, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>
    /// For the lit program: whether light applies, whether a texture is sampled, whether only upward
    /// faces show it, and whether faces are shaded from their slope instead of vertex normals.
    /// </summary>
    public void SetMaterial(bool lit, bool textured, bool topOnly, bool flatShade)
    {
        float l = lit ? 1f : 0f, x = textured ? 1f : 0f, t = topOnly ? 1f : 0f, f = flatShade ? 1f : 0f;
        Rlgl.SetUniform(_litFlag, &l, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_textured, &x, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_topOnly, &t, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_flat, &f, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>Binds the shadow program: every vertex is pushed along the light onto y = <paramref name="height"/>, drawn in one colour.</summary>
    public void BeginShadow(in Matrix4x4 viewProjection, Vector3 lightDirection, float height, Vector4 color)
    {
        Rlgl.EnableShader(_shadow.Id);
        Rlgl.SetUniformMatrix(_shadowViewProjection, viewProjection);
        Vec3(_shadowLight, lightDirection);
        Rlgl.SetUniform(_shadowHeight, &height, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_shadowColor, &color, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void End() => Rlgl.DisableShader();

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
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_shadow);
    }
}
