using System.Numerics;
using Raylib_cs;

namespace Trellovan.Desktop.Render;

/// <summary>
/// The shaders of the 3D view: a directional sun with hemispheric ambient, vertex colour times material
/// colour (and texture, in the textured variant), distance fog. The light is worked out per vertex:
/// the game's faces are flat, so that is the same picture, and a software renderer (which shades every
/// pixel on the CPU) spends most of the frame in the pixel stage. Meshes without a picture take the plain
/// variant, which samples no texture and discards nothing. Uniforms that change per draw are sent only
/// when they change.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    public const string VertexSource = Vertex, FragmentSource = Fragment;
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec2 uvOffset;
        uniform float emissive;
        out vec4 fragColor;
        out float fragDistance;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float diffuse = max(dot(n, -sunDir), 0.0);
            vec3 light = ambient * (0.875 + 0.175 * n.y) + sunColor * (diffuse * 0.75);
            vec4 c = vertexColor * colDiffuse;
            fragColor = vec4(c.rgb * mix(light, vec3(1.0), emissive), c.a);
            // The distance to the eye is nearly linear across a face of this city's size; the fog's curve stays per pixel.
            fragDistance = length(vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos);
            #ifdef TEXTURED
            // Texture v runs bottom to top on meshes (row 0 of an engine texture is its top), hence 1 - v.
            fragTexCoord = vec2(vertexTexCoord.x + uvOffset.x, 1.0 - (vertexTexCoord.y + uvOffset.y));
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // fogRange holds the fog's start and 1 / (end - start).
    const string Fragment = """
        #version 330
        in vec4 fragColor;
        in float fragDistance;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        // A shade over the whole window, folded in: rgb is its colour times its alpha, a what is left of the rest.
        uniform vec4 veil;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor;
            #ifdef TEXTURED
            base *= texture(texture0, fragTexCoord);
            if (base.a < 0.02) discard;
            #endif
            float fog = clamp((fragDistance - fogRange.x) * fogRange.y, 0.0, 1.0);
            fog = fog * fog * (3.0 - 2.0 * fog);
            finalColor = vec4(mix(base.rgb, fogColor, fog) * veil.a + veil.rgb, base.a);
        }
        """;

    /// <summary>One compiled variant with its uniform locations and the per-draw values last sent.</summary>
    public sealed class Program
    {
        public readonly Shader Shader;
        public readonly bool Valid;
        readonly int locViewPos, locSunDir, locSunColor, locAmbient, locFogColor, locFogRange, locUvOffset, locEmissive, locVeil;
        Vector2 lastUv = new(float.NaN);
        float lastEmissive = -1;

        public Program(string defines)
        {
            Shader = Raylib.LoadShaderFromMemory(Vertex.Replace("#version 330\n", "#version 330\n" + defines), Fragment.Replace("#version 330\n", "#version 330\n" + defines));
            Valid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
            locViewPos = Loc("viewPos"); locSunDir = Loc("sunDir"); locSunColor = Loc("sunColor"); locAmbient = Loc("ambient");
            locFogColor = Loc("fogColor"); locFogRange = Loc("fogRange"); locUvOffset = Loc("uvOffset"); locEmissive = Loc("emissive");
            locVeil = Loc("veil");
        }

        int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

        public void SetFrame(Vector3 viewPos, Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector4 veil)
        {
            Raylib.SetShaderValue(Shader, locVeil, &veil, ShaderUniformDataType.Vec4);
            Vec3(locViewPos, viewPos); Vec3(locSunDir, sunDir); Vec3(locSunColor, sunColor); Vec3(locAmbient, ambient);
            Vec3(locFogColor, fogColor);
            var range = new Vector2(fogRange.X, 1f / MathF.Max(fogRange.Y - fogRange.X, 0.001f));
            Raylib.SetShaderValue(Shader, locFogRange, &range, ShaderUniformDataType.Vec2);
            lastUv = new(float.NaN); lastEmissive = -1;
        }

        public void SetPerDraw(bool emissive, Vector2 uvOffset)
        {
            float e = emissive ? 1 : 0;
            if (e != lastEmissive) { lastEmissive = e; Raylib.SetShaderValue(Shader, locEmissive, &e, ShaderUniformDataType.Float); }
            if (locUvOffset >= 0 && uvOffset != lastUv) { lastUv = uvOffset; Raylib.SetShaderValue(Shader, locUvOffset, &uvOffset, ShaderUniformDataType.Vec2); }
        }

        void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

        public void Dispose() { if (Valid) Raylib.UnloadShader(Shader); }
    }

    public readonly Program Plain, Textured;
    public bool Valid => Plain.Valid && Textured.Valid;

    public LitShader(Trellovan.Engine.Log log)
    {
        Plain = new Program("");
        Textured = new Program("#define TEXTURED\n");
        if (!Valid) log.Write("the lit shader did not compile; the 3D view is drawn unlit");
    }

    /// <param name="veil">See <see cref="Veil"/>; (0, 0, 0, 1) for none.</param>
    public void SetFrame(Vector3 viewPos, Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector4 veil)
    {
        Plain.SetFrame(viewPos, sunDir, sunColor, ambient, fogColor, fogRange, veil);
        Textured.SetFrame(viewPos, sunDir, sunColor, ambient, fogColor, fogRange, veil);
    }

    public void Dispose() { Plain.Dispose(); Textured.Dispose(); }
}
