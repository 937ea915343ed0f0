/*
 * Compiles the instanced shader, holds it in a raylib material and draws GpuMesh copies with it.
 * Uniform values stay in the GPU program between draws, so SetLight and SetCut are needed only
 * when their values change, while Draw sets the colour on each call and the lit switch when it
 * differs. Light and cut are given in raylib's space, with z flipped, because the shader compares
 * them with transformed positions and normals. RaylibColor turns engine colours into the bytes the
 * material needs.
 */
using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// Our instanced shader: per-vertex directional light plus ambient, vertex colour times the material
/// colour. The cut variant discards the ground inside an ellipse (the hole's opening).
/// </summary>
internal sealed unsafe class LitShader
{
    /// <summary>
    /// The vertex inputs, mvp and colDiffuse carry raylib's default names, by which
    /// LoadShaderFromMemory finds them; renaming one breaks that link. In an instanced draw mvp
    /// holds no instance transform, so the shader applies instanceTransform first. With lit at 0
    /// the mix gives a shade of 1 and leaves the colour unchanged.
    /// </summary>
    internal const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
        out vec4 fragColor;
        out vec2 fragGround;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 shade = mix(vec3(1.0), ambient + lightColor * diffuse, lit);
            vec4 base = vertexColor * colDiffuse;
            fragColor = vec4(base.rgb * shade, base.a);
            fragGround = world.xz;
            gl_Position = mvp * world;
        }
        """;

    internal const string FRAGMENT = """
        #version 330
        in vec4 fragColor;
        in vec2 fragGround;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// The cut holds the centre x and z, then the two radii. With cut (0, 0, 2, 1), ground point
    /// (1, 0.5) gives d = (0.5, 0.5) and a dot of 0.5, so it is discarded; (2, 0) gives exactly 1
    /// and stays. A first radius of 0 turns the cut off.
    /// </summary>
    private const string FRAGMENT_CUT = """
        #version 330
        in vec4 fragColor;
        in vec2 fragGround;
        uniform vec4 cut;
        out vec4 finalColor;
        void main()
        {
            vec2 d = (fragGround - cut.xy) / max(cut.zw, vec2(0.00001));
            if (cut.z > 0.0 && dot(d, d) < 1.0) discard;
            finalColor = fragColor;
        }
        """;

    private readonly int m_lightDir, m_lightColor, m_ambient, m_lit, m_cut;
    /// <summary>
    /// Last lit value sent to the shader; -1 matches neither 0 nor 1, so the next Draw sends it.
    /// </summary>
    private float m_litValue = -1f;
    private Raylib_cs.Material m_material;

    private LitShader(bool cut)
    {
        var shader = Raylib.LoadShaderFromMemory(VERTEX, cut ? FRAGMENT_CUT : FRAGMENT);
        // When compilation fails raylib can hand back its default shader instead of id 0, so both
        // are checked.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("the lit shader did not compile");
        // raylib feeds instance matrices to the attribute at the model-matrix slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        m_lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        m_lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        m_ambient = Raylib.GetShaderLocation(shader, "ambient");
        m_lit = Raylib.GetShaderLocation(shader, "lit");
        m_cut = cut ? Raylib.GetShaderLocation(shader, "cut") : -1;
        m_material = Raylib.LoadMaterialDefault();
        m_material.Shader = shader;
    }

    public static LitShader Create(bool cut) => new(cut);

    /// <summary>
    /// The direction is the way the light travels and must have unit length, as the shader does not
    /// normalize it. Until this is called the uniforms are zero and lit meshes come out black.
    /// </summary>
    public void SetLight(Vector3 renderDirection, Vector3 color, Vector3 ambient)
    {
        var s = m_material.Shader;
        Raylib.SetShaderValue(s, m_lightDir, &renderDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, m_lightColor, &color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, m_ambient, &ambient, ShaderUniformDataType.Vec3);
        m_litValue = -1f;
    }

    public void SetCut(Vector4 cut)
    {
        Raylib.SetShaderValue(m_material.Shader, m_cut, &cut, ShaderUniformDataType.Vec4);
    }

    /// <summary>Draws instances with a colour; matrices are in raylib's convention.</summary>
    public void Draw(GpuMesh mesh, Color color, bool lit, Matrix4x4* matrices, int count)
    {
        float l = lit ? 1f : 0f;
        if (l != m_litValue)
        {
            m_litValue = l;
            Raylib.SetShaderValue(m_material.Shader, m_lit, &l, ShaderUniformDataType.Float);
        }
        // DrawMeshInstanced passes the albedo colour on as colDiffuse, so it has to be set before
        // the call.
        m_material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.Of(color);
        Raylib.DrawMeshInstanced(mesh.Handle, m_material, matrices, count);
    }

    public void Unload()
    {
        Raylib.UnloadShader(m_material.Shader);
        m_material.Shader = default;
        // The default material's maps are raylib's own; only free the array.
        Raylib.MemFree(m_material.Maps);
        m_material.Maps = null;
    }
}

/// <summary>Our colour as raylib's bytes.</summary>
internal static class RaylibColor
{
    public static Raylib_cs.Color Of(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
}
