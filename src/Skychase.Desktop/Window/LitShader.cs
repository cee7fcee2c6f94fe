using System.Numerics;
using Raylib_cs;

namespace Skychase.Desktop.Window;

/// <summary>
/// The one shader of the 3D view: sunlight on the surface's normal, ambient light a little
/// brighter on faces turned to the sky, an optional picture tiled and shifted per draw, and
/// distance fog that fades into the horizon colour.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec2 uv;
        void main()
        {
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        out vec4 finalColor;

        // 1 in full sun, 0 in shadow; four taps soften the edge. Outside the map everything is in sun.
        float sunlit(vec3 n)
        {
            if (shadowTexel <= 0.0) return 1.0;
            vec4 p = lightVP * vec4(worldPos, 1.0);
            vec3 c = p.xyz / p.w * 0.5 + 0.5;
            if (c.x < 0.0 || c.x > 1.0 || c.y < 0.0 || c.y > 1.0 || c.z > 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - dot(n, -lightDir)), 0.0008);
            float lit = 0.0;
            for (int i = 0; i < 4; i++)
            {
                vec2 o = vec2(float(i & 1) - 0.5, float(i >> 1) - 0.5) * shadowTexel;
                lit += c.z - bias > texture(shadowMap, c.xy + o).r ? 0.0 : 1.0;
            }
            return lit * 0.25;
        }

        void main()
        {
            vec4 base = texture(texture0, uv) * colDiffuse;
            vec3 n = normalize(worldNormal);
            if (!gl_FrontFacing) n = -n;
            float sun = max(dot(n, -lightDir), 0.0);
            if (sun > 0.0) sun *= sunlit(n);
            vec3 sky = ambient * mix(0.7, 1.0, n.y * 0.5 + 0.5);
            vec3 lit = mix(base.rgb * (sky + lightColor * sun), base.rgb, unlit);
            float fog = fogRange.y > fogRange.x ? clamp((distance(worldPos, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(lit, fogColor, fog * fog * (3.0 - 2.0 * fog)), base.a);
        }
        """;

    private const int ShadowSlot = 10;
    private readonly int lightDir, lightColor, ambient, viewPos, fogColor, fogRange, uvTransform, unlit, lightVP, shadowMap, shadowTexel;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The 3D shader didn't compile on this graphics driver (it needs OpenGL 3.3).");
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambient = Raylib.GetShaderLocation(Shader, "ambient");
        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        uvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
        unlit = Raylib.GetShaderLocation(Shader, "unlit");
        lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        shadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        shadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
    }

    /// <summary>Binds the sun's depth map for this frame, or switches shadows off with a null map.</summary>
    public void SetShadows(ShadowMap? map)
    {
        Raylib.SetShaderValue(Shader, shadowTexel, map == null ? 0f : 1f / map.Resolution, ShaderUniformDataType.Float);
        if (map == null) return;
        Raylib.SetShaderValueMatrix(Shader, lightVP, map.LightViewProjection);
        // Slot 0 belongs to the surface picture; the map sits far from it, where raylib binds nothing.
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(map.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
        Raylib.SetShaderValue(Shader, shadowMap, ShadowSlot, ShaderUniformDataType.Int);
    }

    public Shader Shader { get; }

    public void SetFrame(Vector3 towardsLight, Vector3 light, Vector3 ambientLight, Vector3 eye, Vector3 fog, Vector2 fogStartEnd)
    {
        Set(lightDir, towardsLight);
        Set(lightColor, light);
        Set(ambient, ambientLight);
        Set(viewPos, eye);
        Set(fogColor, fog);
        Raylib.SetShaderValue(Shader, fogRange, fogStartEnd, ShaderUniformDataType.Vec2);
    }

    public void SetSurface(Vector2 scale, Vector2 offset, bool isUnlit)
    {
        Raylib.SetShaderValue(Shader, uvTransform, new Vector4(scale, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, unlit, isUnlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
