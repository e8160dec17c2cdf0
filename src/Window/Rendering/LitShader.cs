using System.Numerics;
using Raylib_cs;
using Sumway.Engine;
using Sumway.Engine.Rendering;

namespace Sumway.Window.Rendering;

/// <summary>
/// The shaders of the 3D pass, one program per kind of surface so that software GL, which runs every branch of a
/// shader for every pixel, pays only for what a surface uses: lit (base colour, directional lights over ambient,
/// emission), lit and textured, unlit, the outline (the hull pushed out along the normals in a flat colour), and
/// scenery, lit per vertex without the highlight (the same diffuse light, exact on its flat faces, at a fraction of the
/// cost per pixel). All add linear fog per pixel. The other kinds give exactly what one shader with branches gave.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 4;

    public enum Kind { Lit, LitTextured, Unlit, Outline, Scenery }

    const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float outlineWidth;
        #ifdef SCENERY
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform vec3 ambient;
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        out vec3 fragLit;
        #endif
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        // Merged draws carry each member's colour per vertex (white elsewhere); one colour per member, so not interpolated.
        flat out vec4 fragColor;
        void main()
        {
        #ifdef OUTLINE
            vec3 pos = vertexPosition + vertexNormal * outlineWidth;
        #else
            vec3 pos = vertexPosition;
        #endif
            fragPosition = vec3(matModel * vec4(pos, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(pos, 1.0);
        #ifdef SCENERY
            // The fragment path's diffuse light worked out per corner, exact on flat faces. The highlight is left
            // out: interpolated across long faces it would smear into a sheen the per-pixel one never shows there.
            vec3 n = fragNormal;
            vec3 light = ambient;
            for (int i = 0; i < LIGHT_COUNT; i++) light += lightColor[i] * max(dot(n, -lightDir[i]), 0.0);
            fragLit = colDiffuse.rgb * vertexColor.rgb * light + emission.rgb;
        #endif
        }
        """;

    const string FragmentSource = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        flat in vec4 fragColor;
        #ifdef SCENERY
        in vec3 fragLit;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform vec4 outlineColor;
        uniform vec3 ambient;
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform float lightShine[4];
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base;
            vec3 c;
            // One square root serves the highlight's eye direction and the fog's distance.
            vec3 eye = viewPos - fragPosition;
            float dist = length(eye);
        #if defined(OUTLINE)
            base = outlineColor;
            c = base.rgb;
        #elif defined(SCENERY)
            base = colDiffuse * fragColor;
            c = fragLit;
        #else
        #if defined(TEXTURED)
            base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            base = colDiffuse * fragColor;
        #endif
        #if defined(UNLIT)
            c = base.rgb;
        #else
            vec3 n = normalize(fragNormal);
            vec3 light = ambient;
            vec3 toEye = eye / max(dist, 1e-6);
            float shine = 0.0;
            for (int i = 0; i < LIGHT_COUNT; i++) {
                float d = max(dot(n, -lightDir[i]), 0.0);
                light += lightColor[i] * d;
                vec3 h = normalize(toEye - lightDir[i]);
                // The highlight's power of 32 by five squarings: software GL pays far more for pow.
                float s = max(dot(n, h), 0.0);
                s *= s; s *= s; s *= s; s *= s; s *= s;
                shine += s * lightShine[i] * step(0.0001, d);
            }
            c = base.rgb * light + vec3(shine);
        #endif
            c += emission.rgb;
        #endif
            if (fogColor.a > 0.0) {
                float span = max(fogRange.y - fogRange.x, 0.0001);
                float f = clamp((dist - fogRange.x) / span, 0.0, 1.0) * fogColor.a;
                c = mix(c, fogColor.rgb, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>One compiled kind and where its uniforms are.</summary>
    sealed class Program
    {
        public readonly Shader Shader;
        public readonly bool Valid;
        public readonly int Emission, OutlineWidth, OutlineColor, Ambient, LightDir, LightColor, LightShine, ViewPos, FogColor, FogRange;

        public Program(string defines, int lights)
        {
            string head = $"#version 330\n#define LIGHT_COUNT {lights}\n" + defines;
            Shader = Raylib.LoadShaderFromMemory(head + VertexSource, head + FragmentSource);
            Valid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
            int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
            Emission = Loc("emission");
            OutlineWidth = Loc("outlineWidth");
            OutlineColor = Loc("outlineColor");
            Ambient = Loc("ambient");
            LightDir = Loc("lightDir");
            LightColor = Loc("lightColor");
            LightShine = Loc("lightShine");
            ViewPos = Loc("viewPos");
            FogColor = Loc("fogColor");
            FogRange = Loc("fogRange");
        }
    }

    static readonly string[] KindDefines =
    {
        "", "#define TEXTURED\n", "#define TEXTURED\n#define UNLIT\n", "#define OUTLINE\n", "#define SCENERY\n",
    };

    // One set of programs per number of lights, compiled when a scene first has that many: a loop of known length
    // is unrolled, where a loop over a uniform count costs every pixel its bookkeeping.
    readonly Program[]?[] _sets = new Program[]?[MaxLights + 1];
    Program[] _programs;
    Program _current;

    public LitShader()
    {
        _programs = SetFor(1);
        Valid = _programs.All(p => p.Valid);
        _current = _programs[0];
    }

    Program[] SetFor(int lights) => _sets[lights] ??= KindDefines.Select(d => new Program(d, lights)).ToArray();

    /// <summary>The program in use (see <see cref="Use"/>).</summary>
    public Shader Shader => _current.Shader;
    public bool Valid { get; }
    public Kind Current { get; private set; }

    /// <summary>The kind of program a material is drawn with.</summary>
    /// <param name="scenery">Untextured, lit scenery (road, land, pillars) is lit per vertex.</param>
    public static Kind KindOf(Sumway.Engine.Rendering.Material m, bool textured, bool scenery = false) =>
        m.Unlit ? Kind.Unlit : textured ? Kind.LitTextured : scenery ? Kind.Scenery : Kind.Lit;

    public void Use(Kind kind)
    {
        Current = kind;
        _current = _programs[(int)kind];
    }

    /// <summary>Values shared by every draw of a camera's pass, given to every program.</summary>
    public void SetScene(World world, Vector3 viewPosition, IReadOnlyList<Light> lights)
    {
        var s = world.RenderSettings;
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
        var shine = stackalloc float[MaxLights];
        for (int i = 0; i < n; i++) shine[i] = 0.18f * colors[i].Length();
        _programs = SetFor(n);
        _current = _programs[(int)Current];
        var fog = s.FogColor;
        var range = new Vector2(s.FogStartDistance, s.FogEndDistance);
        foreach (var p in _programs)
        {
            SetVec3(p, p.Ambient, new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B));
            SetVec3(p, p.ViewPos, viewPosition);
            SetVec4(p, p.FogColor, new Vector4(fog.R, fog.G, fog.B, s.Fog ? 1f : 0f));
            Raylib.SetShaderValue(p.Shader, p.FogRange, &range, ShaderUniformDataType.Vec2);
            if (n > 0)
            {
                Raylib.SetShaderValueV(p.Shader, p.LightDir, dirs, ShaderUniformDataType.Vec3, n);
                Raylib.SetShaderValueV(p.Shader, p.LightColor, colors, ShaderUniformDataType.Vec3, n);
                Raylib.SetShaderValueV(p.Shader, p.LightShine, shine, ShaderUniformDataType.Float, n);
            }
        }
    }

    /// <summary>The surface's emission, for the program in use.</summary>
    public void SetSurface(Sumway.Engine.Color emission) =>
        SetVec4(_current, _current.Emission, new Vector4(emission.R, emission.G, emission.B, 1f));

    /// <summary>Selects the outline program with a width in the mesh's own units and a colour.</summary>
    public void SetOutline(float width, Sumway.Engine.Color color)
    {
        Use(Kind.Outline);
        Raylib.SetShaderValue(_current.Shader, _current.OutlineWidth, &width, ShaderUniformDataType.Float);
        SetVec4(_current, _current.OutlineColor, new Vector4(color.R, color.G, color.B, color.A));
    }

    static void SetVec3(Program p, int loc, Vector3 v) => Raylib.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec3);
    static void SetVec4(Program p, int loc, Vector4 v) => Raylib.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        foreach (var set in _sets)
            foreach (var p in set ?? Array.Empty<Program>())
                if (p.Valid) Raylib.UnloadShader(p.Shader);
    }
}
