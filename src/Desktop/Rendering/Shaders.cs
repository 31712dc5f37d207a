/*
 * Builds two OpenGL programs through Raylib when constructed and holds them until Dispose, so an
 * open window with a graphics context has to exist for that whole time. The sun and ambient values
 * are copied from SceneLight once, in the constructor, and stay on the program. The eye and fog
 * change with the camera, so SetView has to run before drawing from a new view, and SetLit
 * switches shading between draws. Only the instanced program takes these values.
 */
using System.Numerics;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>
/// The lit shaders, one for instanced shapes and one for merged crowd meshes. Light is worked out per vertex
/// (sun, sky/ground ambient, a touch of rim) and fog per pixel toward the sky colour: the software renderer
/// pays for every pixel, and flat low-poly faces look the same either way.
/// </summary>
public sealed unsafe class Shaders : IDisposable
{
    /// <summary>
    /// Wrapped sun in numbers: a face square to the sun gets 1, one edge-on gets 0.25 / 1.25 = 0.2,
    /// and light reaches 0 only at a dot product of -0.25. The 0.18 is typed in by hand, so it must
    /// change together with SceneLight.RimStrength.
    /// </summary>
    private const string Lighting = """
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        uniform float lit;
        out vec4 fragColor;
        out float fragDistance;
        vec3 shade(vec3 base, vec3 normal, vec3 position)
        {
            if (lit < 0.5) return base;
            vec3 n = normalize(normal);
            // Wrapped sun light keeps the shaded side soft, like a toy under a big window.
            float sun = clamp((dot(n, sunDirection) + 0.25) / 1.25, 0.0, 1.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(viewPosition - position);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.18; // SceneLight.RimStrength
            return base * (ambient + sunColor * sun) + rim * skyAmbient;
        }
        """;

    /// <summary>
    /// Normal example: an axis stretched to length 2 has squared length 4, so its component becomes
    /// 2 × 1/4 = 1/2, the inverse stretch. The 1e-8 floor avoids dividing by zero on a flattened
    /// axis.
    /// </summary>
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        LIGHTING
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Scale-and-rotate matrices: dividing by the squared axis lengths undoes the stretch on normals.
            mat3 m = mat3(instanceTransform);
            vec3 inv = vec3(1.0 / max(dot(m[0], m[0]), 1e-8), 1.0 / max(dot(m[1], m[1]), 1e-8), 1.0 / max(dot(m[2], m[2]), 1e-8));
            fragColor = vec4(shade(colDiffuse.rgb, m * (vertexNormal * inv), world.xyz), colDiffuse.a);
            fragDistance = length(world.xyz - viewPosition);
            gl_Position = mvp * world;
        }
        """;

    // Vertices already in the world and already lit and fogged on the CPU (merged crowd meshes).
    private const string MergedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        void main()
        {
            fragColor = colDiffuse * vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string MergedFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// Fog eases in: a quarter of the way through the range gives 0.25² × (3 - 0.5), about 0.16.
    /// Alpha passes through unfogged.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        in float fragDistance;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float fog = smoothstep(fogRange.x, fogRange.y, fragDistance);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a);
        }
        """;

    public Shader Lit { get; }
    public Shader Merged { get; }

    public Shaders()
    {
        // The lighting text is spliced in below the #version line, which GLSL requires to come
        // first.
        Lit = Load(InstancedVertex.Replace("LIGHTING", Lighting), Fragment, instanced: true);
        Merged = Load(MergedVertex, MergedFragment, instanced: false);
        Set(Lit, "sunDirection", SceneLight.SunDirection);
        Set(Lit, "sunColor", SceneLight.SunColor);
        Set(Lit, "skyAmbient", SceneLight.SkyAmbient);
        Set(Lit, "groundAmbient", SceneLight.GroundAmbient);
        // Uniforms start at 0, which the shader reads as unlit.
        SetFloat(Lit, "lit", 1);
    }

    private static void Set(Shader shader, string name, Vector3 value) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), value, ShaderUniformDataType.Vec3);

    private static void SetFloat(Shader shader, string name, float value) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), value, ShaderUniformDataType.Float);

    private static Shader Load(string vertex, string fragment, bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib can hand back its default shader when compiling fails, and that one passes the
        // validity check, hence the id comparison.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The 3D shaders did not compile on this graphics driver (OpenGL 3.3 is needed).");
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        // Raylib's instanced drawing feeds the per-instance matrices to the attribute stored in
        // this slot.
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
        return shader;
    }

    public void SetView(Vector3 eye, Camera camera)
    {
        var fog = new Vector3(camera.FogColor.R, camera.FogColor.G, camera.FogColor.B) / 255f;
        // Keeps the end beyond the start, since smoothstep is undefined for an empty range;
        // SceneLight.For applies the same limit.
        var range = new Vector2(camera.FogStart, MathF.Max(camera.FogEnd, camera.FogStart + 0.01f));
        Set(Lit, "viewPosition", eye);
        Set(Lit, "fogColor", fog);
        Raylib.SetShaderValue(Lit, Raylib.GetShaderLocation(Lit, "fogRange"), range, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Stays in force until the next call. Unlit shapes keep their plain colour but are still
    /// fogged.
    /// </summary>
    public void SetLit(bool lit) => SetFloat(Lit, "lit", lit ? 1f : 0f);

    public void Dispose()
    {
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Merged);
    }
}
