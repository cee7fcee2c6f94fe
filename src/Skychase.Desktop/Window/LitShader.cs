/*
 * Lights, shadows and fogs the instanced shapes of the 3D view on the GPU. The constructor needs
 * an open graphics context: it compiles the two sources and looks up the uniform locations, which
 * SetFrame and SetShadows then write to. Uniforms keep their values until written again, so both
 * calls belong before a frame's shapes are drawn with Shader; skipping one draws with older
 * figures. What differs from shape to shape arrives as the instance attributes that InstanceBuffer
 * declares and fills.
 */
using System.Numerics;
using Raylib_cs;

namespace Skychase.Desktop.Window;

/// <summary>
/// The shader of the 3D view's shapes, drawn in instanced runs: sunlight on the surface's normal
/// (shadowed through the sun's depth map, with filtered edges), ambient light a little brighter on faces turned to the
/// sky, an optional picture tiled and shifted per shape, distance fog that fades into the horizon
/// colour, and see-through surfaces that fade out near the camera.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The instance declarations are spliced in from InstanceBuffer so their locations stay next to
    /// the code that binds them. Raw strings end without a line break, hence the added "\n" on both
    /// sides. Dividing the normal by squared axis lengths turns a scale into its inverse: with an X
    /// axis of length 2, x becomes x / 4 * 2 = x / 2. The result isn't unit length, so the fragment
    /// shader normalizes it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        """ + "\n" + InstanceBuffer.AttributeDeclarations + "\n" + """
        uniform mat4 viewProj;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec2 uv;
        out vec4 tint;
        out float unlitness;
        out float fadeNear;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            worldPos = world.xyz;
            // The inverse transpose of a rotation times a scale, without inverting: each axis divided by its squared length.
            mat3 axes = mat3(instanceModel);
            worldNormal = axes * (vertexNormal / vec3(dot(axes[0], axes[0]), dot(axes[1], axes[1]), dot(axes[2], axes[2])));
            uv = vertexTexCoord * instanceSurface.xy + instanceSurface.zw;
            tint = instanceColor;
            unlitness = instanceUnlit;
            fadeNear = instanceFadeNear;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// In sunlit, w0 + w1 is 4 on each axis, so the four weights add up to 16, the divisor at the
    /// end. With f = 0.5 both are 2, the offsets are -0.25 and 1.25, and each tap counts 4 of 16.
    /// In main, the normal is flipped on back faces so both sides light correctly, and unlitness
    /// skips the lighting but not the fog. A fadeNear of 5 makes a surface invisible up to distance
    /// 2 and leaves its alpha whole from 5 on; 0 turns that off.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec2 uv;
        in vec4 tint;
        in float unlitness;
        in float fadeNear;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform mat4 lightVP;
        uniform sampler2DShadow shadowMap;
        uniform float shadowTexel;
        uniform float shadowLift;
        out vec4 finalColor;

        // One lookup: the driver's bilinear 2x2 comparison around a point given in texels.
        float shadowTap(vec2 texels, float ref)
        {
            return texture(shadowMap, vec3(texels * shadowTexel, ref));
        }

        // 1 in full sun, 0 in shadow. The point is looked up a little off its surface, more so the
        // more the sun grazes it, so a face never shadows itself. The edge is a 3x3-texel tent
        // filter made of four bilinear comparisons, weighted by where the point falls in its texel,
        // so it has no steps and no banding; the shadows fade out over the map's outer tenth, and
        // outside the map everything is in sun.
        float sunlit(vec3 n, float facing)
        {
            if (shadowTexel <= 0.0) return 1.0;
            vec3 lifted = worldPos + n * shadowLift * (1.5 - facing);
            vec4 p = lightVP * vec4(lifted, 1.0);
            vec3 c = p.xyz / p.w * 0.5 + 0.5;
            float edge = max(abs(c.x - 0.5), abs(c.y - 0.5)) * 2.0;
            if (edge >= 1.0 || c.z > 1.0) return 1.0;
            float ref = c.z - 0.0005;
            vec2 uv = c.xy / shadowTexel;
            vec2 centre = floor(uv + 0.5);
            vec2 f = uv + 0.5 - centre;
            vec2 w0 = 3.0 - 2.0 * f;
            vec2 w1 = 1.0 + 2.0 * f;
            vec2 o0 = (2.0 - f) / w0 - 1.0;
            vec2 o1 = f / w1 + 1.0;
            vec2 base = centre - 0.5;
            float lit = w0.x * w0.y * shadowTap(base + vec2(o0.x, o0.y), ref)
                      + w1.x * w0.y * shadowTap(base + vec2(o1.x, o0.y), ref)
                      + w0.x * w1.y * shadowTap(base + vec2(o0.x, o1.y), ref)
                      + w1.x * w1.y * shadowTap(base + vec2(o1.x, o1.y), ref);
            return mix(lit / 16.0, 1.0, smoothstep(0.9, 1.0, edge));
        }

        void main()
        {
            vec4 base = texture(texture0, uv) * tint;
            vec3 n = normalize(worldNormal);
            if (!gl_FrontFacing) n = -n;
            float sun = max(dot(n, -lightDir), 0.0);
            if (sun > 0.0) sun *= sunlit(n, sun);
            vec3 sky = ambient * mix(0.7, 1.0, n.y * 0.5 + 0.5);
            vec3 lit = mix(base.rgb * (sky + lightColor * sun), base.rgb, unlitness);
            float away = distance(worldPos, viewPos);
            float fog = fogRange.y > fogRange.x ? clamp((away - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            // A fading surface thins out as the camera comes near and is gone at 40% of its distance.
            float alpha = fadeNear > 0.0 ? base.a * smoothstep(fadeNear * 0.4, fadeNear, away) : base.a;
            finalColor = vec4(mix(lit, fogColor, fog * fog * (3.0 - 2.0 * fog)), alpha);
        }
        """;

    private const int ShadowSlot = 10;
    /// <summary>
    /// Looked up once by name, so each string in the constructor must match its GLSL uniform. A
    /// name the linked program lacks gives -1, and OpenGL silently ignores writes to that location.
    /// </summary>
    private readonly int viewProj, lightDir, lightColor, ambient, viewPos, fogColor, fogRange, lightVP, shadowMap, shadowTexel, shadowLift, texture0;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The 3D shader didn't compile on this graphics driver (it needs OpenGL 3.3).");
        viewProj = Raylib.GetShaderLocation(Shader, "viewProj");
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambient = Raylib.GetShaderLocation(Shader, "ambient");
        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        shadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        shadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        shadowLift = Raylib.GetShaderLocation(Shader, "shadowLift");
        texture0 = Raylib.GetShaderLocation(Shader, "texture0");
    }

    /// <summary>
    /// Owned by this object: code that draws with it must not unload it, and must stop using it
    /// after Dispose.
    /// </summary>
    public Shader Shader { get; }

    /// <summary>Sets the frame's figures; <paramref name="cameraViewProjection"/> is in raylib's matrix layout.</summary>
    public void SetFrame(Matrix4x4 cameraViewProjection, Vector3 towardsLight, Vector3 light, Vector3 ambientLight, Vector3 eye, Vector3 fog, Vector2 fogStartEnd)
    {
        Raylib.SetShaderValueMatrix(Shader, viewProj, cameraViewProjection);
        // The shader negates this vector before comparing it with the normal, so it must be the
        // unit direction in which the light travels: (0, -1, 0) fully lights a floor whose normal
        // is (0, 1, 0).
        Set(lightDir, towardsLight);
        Set(lightColor, light);
        Set(ambient, ambientLight);
        Set(viewPos, eye);
        Set(fogColor, fog);
        // X is where fog starts and Y where it is complete; Y at or below X means no fog. With
        // (100, 300), a point 150 away is a quarter of the way in, which the easing turns into
        // about 0.16.
        Raylib.SetShaderValue(Shader, fogRange, fogStartEnd, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, texture0, 0, ShaderUniformDataType.Int);
    }

    /// <summary>Binds the sun's depth map for this frame, or switches shadows off with a null map.</summary>
    public void SetShadows(ShadowMap? map)
    {
        // Both the lookup scale and the switch: at 0 the shader returns full sun before it reads
        // any other shadow uniform, so those may keep old values when the map is null.
        Raylib.SetShaderValue(Shader, shadowTexel, map == null ? 0f : 1f / map.Resolution, ShaderUniformDataType.Float);
        if (map == null) return;
        Raylib.SetShaderValueMatrix(Shader, lightVP, map.LightViewProjection);
        // A texel and a half off the surface where the sun grazes it, half a texel where it faces it.
        Raylib.SetShaderValue(Shader, shadowLift, map.TexelSize, ShaderUniformDataType.Float);
        // Slot 0 belongs to the surface picture; the map sits far from it, where raylib binds nothing.
        Rlgl.ActiveTextureSlot(ShadowSlot);
        // Binds to whichever slot is active, so the slot must be chosen first. Going back to slot
        // 0 afterwards keeps later texture binds from replacing the map.
        Rlgl.EnableTexture(map.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
        // A sampler uniform takes the slot number, not the texture's id.
        Raylib.SetShaderValue(Shader, shadowMap, ShadowSlot, ShaderUniformDataType.Int);
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Has to run while the graphics context still exists.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
