using System.Numerics;
using Raylib_cs;
using EngineColor = Roomrise.Engine.Mathematics.Color;

namespace Roomrise.Desktop.Rendering;

/// <summary>
/// Our one surface shader: ambient light plus one directional light, blending from the material's shadow colour on
/// the side turned away from the light to its main colour on the lit side. Main colour = uniform × vertex colour and
/// shadow colour = uniform × vertex tangent, so unit meshes (white vertices) take their colours from uniforms while
/// static batches carry a colour in every vertex. It also keeps one point readable: a surface between the camera and
/// that point leaves out a dithered share of its pixels while it covers it (no sorting, no extra pass). Flat faces may
/// be drawn with a version that lights their corners instead of every pixel, which gives them the same colour.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // The light as both programs work it out: per pixel for round surfaces, per corner for flat faces, which are lit
    // alike all over.
    private const string ShadeSource = """
        uniform vec4 colDiffuse;
        uniform vec4 shadowColor;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        vec4 shade(vec3 normal, vec4 vertexMain, vec3 vertexShadow)
        {
            vec4 mainColor = colDiffuse * vertexMain;
            vec3 shadow = shadowColor.rgb * vertexShadow;
            float len = length(normal);
            vec3 n = len > 1e-5 ? normal / len : vec3(0.0, 1.0, 0.0);
            float ndl = dot(n, toLight);
            // A soft band between the shadow and the lit colour keeps the look toon-like but not harsh.
            float lit = smoothstep(-0.1, 0.45, ndl);
            vec3 surface = mix(shadow, mainColor.rgb, lit);
            vec3 color = surface * (ambientColor + lightColor * max(ndl, 0.0));
            return vec4(mix(color, mainColor.rgb, unlit), mainColor.a);
        }
        """;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 normalMatrix;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragMain;
        out vec3 fragShadow;
        #ifdef FLAT
        SHADE
        out vec4 fragLit;
        #endif
        void main()
        {
            fragNormal = mat3(normalMatrix) * vertexNormal;
            fragMain = vertexColor;
            fragShadow = vertexTangent.rgb;
        #ifdef FLAT
            fragLit = shade(fragNormal, vertexColor, vertexTangent.rgb);
        #endif
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragMain;
        in vec3 fragShadow;
        #ifdef FLAT
        in vec4 fragLit;
        #else
        SHADE
        #endif
        uniform vec3 seeThroughEye;
        uniform vec3 seeThroughTarget;
        uniform vec4 seeThroughSight;
        uniform vec2 seeThroughShape;
        uniform float seeThroughRadius;
        out vec4 finalColor;
        // A 4 × 4 ordered dither: which pixels of a see-through surface are left out, evenly spread. The pattern
        // (0 8 2 10 / 12 4 14 6 / 3 11 1 9 / 15 7 13 5 by rows) is built from the bits of the pixel's column and row,
        // which a software renderer does far faster than it reads a table.
        float bayer(vec2 pixel)
        {
            ivec2 p = ivec2(pixel) & 3;
            int d = p.x ^ p.y;
            int index = ((d & 1) << 3) | ((p.y & 1) << 2) | (d & 2) | ((p.y >> 1) & 1);
            return (float(index) + 0.5) / 16.0;
        }
        // Whatever lies on the line of sight to the kept point, in front of it and above the floor, opens up in a
        // dithered hole that fades out towards its rim; at most three pixels in four are left out, so it still shows.
        // The sight line's direction (xyz) and length (w) are worked out once a frame, not for every pixel.
        void seeThrough()
        {
            if (seeThroughRadius <= 0.0 || fragWorld.y < seeThroughShape.y) return;
            vec3 along = seeThroughSight.xyz;
            float depth = dot(fragWorld - seeThroughEye, along);
            // Beyond the point, or the kept one's own body (a column around it): left whole.
            if (depth > seeThroughSight.w || length(fragWorld.xz - seeThroughTarget.xz) < seeThroughShape.x) return;
            float off = length(fragWorld - seeThroughEye - along * depth);
            float open = 0.75 * (1.0 - smoothstep(seeThroughRadius * 0.55, seeThroughRadius, off));
            if (bayer(gl_FragCoord.xy) < open) discard;
        }
        void main()
        {
        #ifdef SEE_THROUGH
            seeThrough();
        #endif
        #ifdef FLAT
            finalColor = fragLit;
        #else
            finalColor = shade(fragNormal, fragMain, fragShadow);
        #endif
        }
        """;

    private readonly int _normalMatrix;
    private readonly int _shadowColor;
    private readonly int _toLight;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _unlit;
    private readonly int _seeThroughEye;
    private readonly int _seeThroughTarget;
    private readonly int _seeThroughSight;
    private readonly int _seeThroughShape;
    private readonly int _seeThroughRadius;
    private readonly Material _material;

    /// <param name="seeThrough">
    /// Whether this program opens the view to the kept point. A program that can leave pixels out must test and write
    /// depth after shading every pixel, hidden or not, which made it a third dearer for a software renderer: surfaces
    /// that can never stand in the way (the floor) are drawn with the program that cannot.
    /// </param>
    /// <param name="flat">
    /// Whether this program lights each corner and fills the faces between with its colour: the same picture for faces
    /// whose corners share one normal, for a fraction of the work per pixel. Round surfaces need the light per pixel.
    /// </param>
    public LitShader(bool seeThrough, bool flat = false)
    {
        CanSeeThrough = seeThrough;
        IsFlat = flat;
        var switches = (seeThrough ? "#define SEE_THROUGH\n" : "") + (flat ? "#define FLAT\n" : "");
        var vertex = WithSwitches(VertexSource, switches).Replace("SHADE", ShadeSource, StringComparison.Ordinal);
        var fragment = WithSwitches(FragmentSource, switches).Replace("SHADE", ShadeSource, StringComparison.Ordinal);
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The surface shader did not compile; see the raylib log above.");
        _normalMatrix = Raylib.GetShaderLocation(Shader, "normalMatrix");
        _shadowColor = Raylib.GetShaderLocation(Shader, "shadowColor");
        _toLight = Raylib.GetShaderLocation(Shader, "toLight");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _seeThroughEye = Raylib.GetShaderLocation(Shader, "seeThroughEye");
        _seeThroughTarget = Raylib.GetShaderLocation(Shader, "seeThroughTarget");
        _seeThroughSight = Raylib.GetShaderLocation(Shader, "seeThroughSight");
        _seeThroughShape = Raylib.GetShaderLocation(Shader, "seeThroughShape");
        _seeThroughRadius = Raylib.GetShaderLocation(Shader, "seeThroughRadius");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>Whether this program dithers open what stands between the camera and the kept point.</summary>
    public bool CanSeeThrough { get; }

    /// <summary>Whether this program lights each corner rather than each pixel: for flat faces only.</summary>
    public bool IsFlat { get; }

    /// <summary>The raylib material that carries this shader; its diffuse colour is the main colour uniform.</summary>
    public Material Material => _material;

    public void SetLight(Vector3 toLight, Vector3 lightColor, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, _toLight, toLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Opens whatever stands between <paramref name="eye"/> and <paramref name="target"/> (within
    /// <paramref name="radius"/> of that line, outside a column of <paramref name="margin"/> around the target, which is
    /// its own body, and above <paramref name="floor"/>) for this frame's draws; a radius of 0 opens nothing.
    /// </summary>
    public void SetSeeThrough(Vector3 eye, Vector3 target, float radius, float margin, float floor)
    {
        // A line of no length has no direction: nothing to open.
        if (Vector3.DistanceSquared(eye, target) < 1e-6f) radius = 0f;
        Raylib.SetShaderValue(Shader, _seeThroughEye, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _seeThroughTarget, target, ShaderUniformDataType.Vec3);
        var sight = target - eye;
        var reach = sight.Length();
        var along = reach > 0f ? sight / reach : Vector3.Zero;
        Raylib.SetShaderValue(Shader, _seeThroughSight, new Vector4(along, reach), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _seeThroughShape, new Vector2(margin, floor), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _seeThroughRadius, radius, ShaderUniformDataType.Float);
    }

    /// <summary>Sets the colours and normal matrix of the next draw.</summary>
    public unsafe void SetSurface(EngineColor main, EngineColor shadow, bool unlit, in Matrix4x4 modelRowVector)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(main);
        Raylib.SetShaderValue(Shader, _shadowColor, new Vector4(shadow.R, shadow.G, shadow.B, 1f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(Shader, _normalMatrix, GlMatrices.ToRaylib(GlMatrices.NormalMatrix(modelRowVector)));
    }

    public static Color ToRaylib(EngineColor c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>Unloads the shader and frees the material's maps (raylib keeps its default texture).</summary>
    public void Dispose() => Raylib.UnloadMaterial(_material);

    private static string WithSwitches(string source, string switches)
    {
        const string version = "#version 330\n";
        if (!source.StartsWith(version, StringComparison.Ordinal)) throw new InvalidOperationException("The surface shader has no version line to put its switches after.");
        return version + switches + source[version.Length..];
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
