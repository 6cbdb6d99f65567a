using System.Numerics;
using Raylib_cs;
using EngineColor = Roomrise.Engine.Mathematics.Color;

namespace Roomrise.Desktop.Rendering;

/// <summary>
/// Our one surface shader: ambient light plus one directional light, blending from the material's shadow colour on
/// the side turned away from the light to its main colour on the lit side. Main colour = uniform × vertex colour and
/// shadow colour = uniform × vertex tangent, so unit meshes (white vertices) take their colours from uniforms while
/// static batches carry a colour in every vertex.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 normalMatrix;
        out vec3 fragNormal;
        out vec4 fragMain;
        out vec3 fragShadow;
        void main()
        {
            fragNormal = mat3(normalMatrix) * vertexNormal;
            fragMain = vertexColor;
            fragShadow = vertexTangent.rgb;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragMain;
        in vec3 fragShadow;
        uniform vec4 colDiffuse;
        uniform vec4 shadowColor;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 mainColor = colDiffuse * fragMain;
            vec3 shadow = shadowColor.rgb * fragShadow;
            float len = length(fragNormal);
            vec3 n = len > 1e-5 ? fragNormal / len : vec3(0.0, 1.0, 0.0);
            float ndl = dot(n, toLight);
            // A soft band between the shadow and the lit colour keeps the look toon-like but not harsh.
            float lit = smoothstep(-0.1, 0.45, ndl);
            vec3 surface = mix(shadow, mainColor.rgb, lit);
            vec3 color = surface * (ambientColor + lightColor * max(ndl, 0.0));
            finalColor = vec4(mix(color, mainColor.rgb, unlit), mainColor.a);
        }
        """;

    private readonly int _normalMatrix;
    private readonly int _shadowColor;
    private readonly int _toLight;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _unlit;
    private readonly Material _material;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The surface shader did not compile; see the raylib log above.");
        _normalMatrix = Raylib.GetShaderLocation(Shader, "normalMatrix");
        _shadowColor = Raylib.GetShaderLocation(Shader, "shadowColor");
        _toLight = Raylib.GetShaderLocation(Shader, "toLight");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The raylib material that carries this shader; its diffuse colour is the main colour uniform.</summary>
    public Material Material => _material;

    public void SetLight(Vector3 toLight, Vector3 lightColor, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, _toLight, toLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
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

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
