using Raylib_cs;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// Where a lit program's uniforms sit, looked up once when the program is made: the renderer's programs
/// and the render benchmark's bare loop, which draws with the same programs, read them from here.
/// Main thread (a GL context must be current).
/// </summary>
internal class LitUniforms
{
    public readonly Shader Shader;
    public readonly int ViewProjection, Light, LightColor, Ambient, Ground, Lit, Textured, TopOnly, Flat, PaintBase, Texture;
    public readonly int LightViewProjection, ShadowMap;

    public LitUniforms(Shader shader)
    {
        Shader = shader;
        ViewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        Light = Raylib.GetShaderLocation(shader, "lightDirection");
        LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        Ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        Ground = Raylib.GetShaderLocation(shader, "groundColor");
        Lit = Raylib.GetShaderLocation(shader, "lit");
        Textured = Raylib.GetShaderLocation(shader, "textured");
        TopOnly = Raylib.GetShaderLocation(shader, "topOnly");
        Flat = Raylib.GetShaderLocation(shader, "flatShade");
        PaintBase = Raylib.GetShaderLocation(shader, "paintBase");
        Texture = Raylib.GetShaderLocation(shader, "texture0");
        LightViewProjection = Raylib.GetShaderLocation(shader, "lightViewProjection");
        ShadowMap = Raylib.GetShaderLocation(shader, "shadowMap");
    }
}
