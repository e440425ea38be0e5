using System.Numerics;
using Raylib_cs;

namespace Trellovan.Desktop.Render;

/// <summary>
/// The one shader of the 3D view: a directional sun with hemispheric ambient, vertex colour times
/// material colour and texture, distance fog. Uniforms that change per draw are sent only when they change.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Texture v runs bottom to top on meshes (row 0 of an engine texture is its top), hence 1 - v.
    const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec2 uvOffset;
        uniform int emissive;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = vec2(fragTexCoord.x + uvOffset.x, 1.0 - (fragTexCoord.y + uvOffset.y));
            vec4 base = texture(texture0, uv) * colDiffuse * fragColor;
            if (base.a < 0.02) discard;
            vec3 rgb = base.rgb;
            if (emissive == 0)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -sunDir), 0.0);
                float skyward = 0.5 + 0.5 * n.y;
                vec3 amb = ambient * mix(0.7, 1.05, skyward);
                rgb *= amb + sunColor * diffuse * 0.75;
            }
            float dist = distance(fragPosition, viewPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fog = fog * fog * (3.0 - 2.0 * fog);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    public readonly Shader Shader;
    public readonly bool Valid;
    readonly int locViewPos, locSunDir, locSunColor, locAmbient, locFogColor, locFogRange, locUvOffset, locEmissive;
    Vector2 lastUv = new(float.NaN);
    int lastEmissive = -1;

    public LitShader(Trellovan.Engine.Log log)
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Valid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) log.Write("the lit shader did not compile; the 3D view is drawn unlit");
        locViewPos = Loc("viewPos"); locSunDir = Loc("sunDir"); locSunColor = Loc("sunColor"); locAmbient = Loc("ambient");
        locFogColor = Loc("fogColor"); locFogRange = Loc("fogRange"); locUvOffset = Loc("uvOffset"); locEmissive = Loc("emissive");
    }

    int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetFrame(Vector3 viewPos, Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange)
    {
        Vec3(locViewPos, viewPos); Vec3(locSunDir, sunDir); Vec3(locSunColor, sunColor); Vec3(locAmbient, ambient);
        Vec3(locFogColor, fogColor);
        Raylib.SetShaderValue(Shader, locFogRange, &fogRange, ShaderUniformDataType.Vec2);
        lastUv = new(float.NaN); lastEmissive = -1;
    }

    public void SetPerDraw(bool emissive, Vector2 uvOffset)
    {
        int e = emissive ? 1 : 0;
        if (e != lastEmissive) { lastEmissive = e; Raylib.SetShaderValue(Shader, locEmissive, &e, ShaderUniformDataType.Int); }
        if (uvOffset != lastUv) { lastUv = uvOffset; Raylib.SetShaderValue(Shader, locUvOffset, &uvOffset, ShaderUniformDataType.Vec2); }
    }

    void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose() { if (Valid) Raylib.UnloadShader(Shader); }
}
