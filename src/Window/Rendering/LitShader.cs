using System.Numerics;
using Raylib_cs;
using Sumway.Engine;
using Sumway.Engine.Rendering;

namespace Sumway.Window.Rendering;

/// <summary>
/// The one shader of the 3D pass: base colour × texture, directional lights over ambient, emission, linear fog,
/// and an outline mode that pushes the hull out along the normals in a flat colour.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 4;

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float outlineWidth;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec3 pos = vertexPosition + vertexNormal * outlineWidth;
            fragPosition = vec3(matModel * vec4(pos, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(pos, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform float unlit;
        uniform float outlineWidth;
        uniform vec4 outlineColor;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base;
            vec3 c;
            if (outlineWidth > 0.0) {
                base = outlineColor;
                c = base.rgb;
            } else {
                base = texture(texture0, fragTexCoord) * colDiffuse;
                if (unlit > 0.5) {
                    c = base.rgb;
                } else {
                    vec3 n = normalize(fragNormal);
                    vec3 light = ambient;
                    vec3 toEye = normalize(viewPos - fragPosition);
                    float shine = 0.0;
                    for (int i = 0; i < lightCount; i++) {
                        float d = max(dot(n, -lightDir[i]), 0.0);
                        light += lightColor[i] * d;
                        vec3 h = normalize(toEye - lightDir[i]);
                        shine += pow(max(dot(n, h), 0.0), 32.0) * 0.18 * length(lightColor[i]) * step(0.0001, d);
                    }
                    c = base.rgb * light + vec3(shine);
                }
                c += emission.rgb;
            }
            if (fogColor.a > 0.0) {
                float dist = length(viewPos - fragPosition);
                float span = max(fogRange.y - fogRange.x, 0.0001);
                float f = clamp((dist - fogRange.x) / span, 0.0, 1.0) * fogColor.a;
                c = mix(c, fogColor.rgb, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;

    readonly int _emission, _unlit, _outlineWidth, _outlineColor, _ambient, _lightCount, _lightDir, _lightColor, _viewPos, _fogColor, _fogRange;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Valid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _emission = Loc("emission");
        _unlit = Loc("unlit");
        _outlineWidth = Loc("outlineWidth");
        _outlineColor = Loc("outlineColor");
        _ambient = Loc("ambient");
        _lightCount = Loc("lightCount");
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _viewPos = Loc("viewPos");
        _fogColor = Loc("fogColor");
        _fogRange = Loc("fogRange");
    }

    public Shader Shader { get; }
    public bool Valid { get; }

    int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>Values shared by every draw of a camera's pass.</summary>
    public void SetScene(World world, Vector3 viewPosition, IReadOnlyList<Light> lights)
    {
        var s = world.RenderSettings;
        SetVec3(_ambient, new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B));
        SetVec3(_viewPos, viewPosition);
        var fog = s.FogColor;
        SetVec4(_fogColor, new Vector4(fog.R, fog.G, fog.B, s.Fog ? 1f : 0f));
        var range = new Vector2(s.FogStartDistance, s.FogEndDistance);
        Raylib.SetShaderValue(Shader, _fogRange, &range, ShaderUniformDataType.Vec2);

        var dirs = stackalloc Vector3[MaxLights];
        var colors = stackalloc Vector3[MaxLights];
        int n = 0;
        for (int li = 0; li < lights.Count; li++)
        {
            var l = lights[li];
            if (n == MaxLights) break;
            dirs[n] = Vector3.Normalize(l.Direction);
            colors[n] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            n++;
        }
        Raylib.SetShaderValue(Shader, _lightCount, &n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            Raylib.SetShaderValueV(Shader, _lightDir, dirs, ShaderUniformDataType.Vec3, n);
            Raylib.SetShaderValueV(Shader, _lightColor, colors, ShaderUniformDataType.Vec3, n);
        }
    }

    public void SetSurface(Sumway.Engine.Color emission, bool unlit)
    {
        SetVec4(_emission, new Vector4(emission.R, emission.G, emission.B, 1f));
        float u = unlit ? 1f : 0f;
        Raylib.SetShaderValue(Shader, _unlit, &u, ShaderUniformDataType.Float);
    }

    /// <summary>Width in the mesh's own units; zero draws the surface itself.</summary>
    public void SetOutline(float width, Sumway.Engine.Color color)
    {
        Raylib.SetShaderValue(Shader, _outlineWidth, &width, ShaderUniformDataType.Float);
        if (width > 0f) SetVec4(_outlineColor, new Vector4(color.R, color.G, color.B, color.A));
    }

    void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    void SetVec4(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(Shader);
    }
}
