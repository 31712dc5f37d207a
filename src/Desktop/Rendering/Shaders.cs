using System.Numerics;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>
/// The two instanced shaders: the lit one (sun, sky/ground ambient, fog toward the sky) for every shape,
/// and the soft round shadow under characters.
/// </summary>
public sealed unsafe class Shaders : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Scale-and-rotate matrices: dividing by the squared axis lengths undoes the stretch on normals.
            mat3 m = mat3(instanceTransform);
            vec3 inv = vec3(1.0 / max(dot(m[0], m[0]), 1e-8), 1.0 / max(dot(m[1], m[1]), 1e-8), 1.0 / max(dot(m[2], m[2]), 1e-8));
            fragNormal = m * (vertexNormal * inv);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec3 base = colDiffuse.rgb;
            vec3 color = base;
            if (lit > 0.5)
            {
                vec3 n = normalize(fragNormal);
                // Wrapped sun light keeps the shaded side soft, like a toy under a big window.
                float sun = clamp((dot(n, sunDirection) + 0.25) / 1.25, 0.0, 1.0);
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                vec3 toEye = normalize(viewPosition - fragPosition);
                float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.18;
                color = base * (ambient + sunColor * sun) + rim * skyAmbient;
            }
            float distanceToEye = length(fragPosition - viewPosition);
            float fog = smoothstep(fogRange.x, fogRange.y, distanceToEye);
            finalColor = vec4(mix(color, fogColor, fog), colDiffuse.a);
        }
        """;

    private const string ShadowFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform vec3 viewPosition;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragTexCoord - vec2(0.5)) * 2.0;
            float soft = 1.0 - smoothstep(0.35, 1.0, r);
            float fog = smoothstep(fogRange.x, fogRange.y, length(fragPosition - viewPosition));
            finalColor = vec4(colDiffuse.rgb, colDiffuse.a * soft * (1.0 - fog));
        }
        """;

    public Shader Lit { get; }
    public Shader Shadow { get; }

    private readonly int _sunDirection, _sunColor, _skyAmbient, _groundAmbient, _viewPosition, _fogColor, _fogRange, _lit;
    private readonly int _shadowViewPosition, _shadowFogRange;

    public Shaders()
    {
        Lit = Load(LitFragment);
        Shadow = Load(ShadowFragment);
        _sunDirection = Raylib.GetShaderLocation(Lit, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Lit, "sunColor");
        _skyAmbient = Raylib.GetShaderLocation(Lit, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(Lit, "groundAmbient");
        _viewPosition = Raylib.GetShaderLocation(Lit, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(Lit, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Lit, "fogRange");
        _lit = Raylib.GetShaderLocation(Lit, "lit");
        _shadowViewPosition = Raylib.GetShaderLocation(Shadow, "viewPosition");
        _shadowFogRange = Raylib.GetShaderLocation(Shadow, "fogRange");

        // A high, warm sun from behind the camera's left shoulder, a blue sky and a grassy bounce.
        Raylib.SetShaderValue(Lit, _sunDirection, Vector3.Normalize(new Vector3(-0.45f, 0.85f, -0.35f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _sunColor, new Vector3(0.62f, 0.58f, 0.52f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _skyAmbient, new Vector3(0.62f, 0.68f, 0.78f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _groundAmbient, new Vector3(0.42f, 0.42f, 0.40f), ShaderUniformDataType.Vec3);
    }

    private static Shader Load(string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The 3D shaders did not compile on this graphics driver (OpenGL 3.3 is needed).");
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
        return shader;
    }

    public void SetView(Vector3 eye, Camera camera)
    {
        var fog = new Vector3(camera.FogColor.R, camera.FogColor.G, camera.FogColor.B) / 255f;
        var range = new Vector2(camera.FogStart, MathF.Max(camera.FogEnd, camera.FogStart + 0.01f));
        Raylib.SetShaderValue(Lit, _viewPosition, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _fogColor, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _fogRange, range, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shadow, _shadowViewPosition, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shadow, _shadowFogRange, range, ShaderUniformDataType.Vec2);
    }

    public void SetLit(bool lit) => Raylib.SetShaderValue(Lit, _lit, lit ? 1f : 0f, ShaderUniformDataType.Float);

    public void Dispose()
    {
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Shadow);
    }
}
