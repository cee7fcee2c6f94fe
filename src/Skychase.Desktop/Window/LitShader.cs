/*
 * Compiles one vertex and fragment program when constructed and looks up the uniform locations
 * once, so that per-frame calls only upload values. SceneRenderer calls SetFrame and then
 * SetShadows after entering 3D mode, enables the shader by its id and draws the instanced runs.
 * What differs between shapes (matrix, tint, tiling, unlit and fade amounts) arrives as instance
 * attributes declared by InstanceBuffer; what a whole frame shares is a uniform.
 */
using System.Numerics;
using Raylib_cs;

namespace Skychase.Desktop.Window;

/// <summary>
/// The shader of the 3D view's shapes, drawn in instanced runs: sunlight on the surface's normal
/// (shadowed through the sun's depth map), ambient light a little brighter on faces turned to the
/// sky, an optional picture tiled and shifted per shape, distance fog that fades into the horizon
/// colour, and see-through surfaces that fade out near the camera.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute declarations are spliced in with explicit newlines because a raw string has
    /// none at its ends, and GLSL needs #version on a line of its own. Normal example: a shape
    /// stretched by 2 along X has a squared axis length of 4, so the normal's X is divided by 4 and
    /// multiplied by 2, giving the inverse scale of 1/2. The result isn't unit length; the fragment
    /// stage normalises it.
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
    /// Back faces flip their normal, so both sides of a surface are lit properly. The shadow map is
    /// read only where the surface faces the sun, as other faces get no sunlight anyway. The taps
    /// lie 0.75 texels off centre each way and give sunlight in steps of a quarter. The depth bias
    /// keeps a surface from shadowing itself and grows with the slant: 0.0008 facing the sun, 0.002
    /// at 60 degrees. A fadeNear of 10 makes a surface invisible up to distance 4 and leaves its
    /// alpha unchanged from 10 on; 0 turns fading off.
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
                vec2 o = (vec2(float(i & 1), float(i >> 1)) * 1.5 - 0.75) * shadowTexel;
                lit += c.z - bias > texture(shadowMap, c.xy + o).r ? 0.0 : 1.0;
            }
            return lit * 0.25;
        }

        void main()
        {
            vec4 base = texture(texture0, uv) * tint;
            vec3 n = normalize(worldNormal);
            if (!gl_FrontFacing) n = -n;
            float sun = max(dot(n, -lightDir), 0.0);
            if (sun > 0.0) sun *= sunlit(n);
            vec3 sky = ambient * mix(0.7, 1.0, n.y * 0.5 + 0.5);
            vec3 lit = mix(base.rgb * (sky + lightColor * sun), base.rgb, unlitness);
            float away = distance(worldPos, viewPos);
            float fog = fogRange.y > fogRange.x ? clamp((away - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            // A fading surface thins out as the camera comes near and is gone at 40% of its distance.
            float alpha = fadeNear > 0.0 ? base.a * smoothstep(fadeNear * 0.4, fadeNear, away) : base.a;
            finalColor = vec4(mix(lit, fogColor, fog * fog * (3.0 - 2.0 * fog)), alpha);
        }
        """;

    /// <summary>
    /// The texture slot the depth map is bound to and the number given to its sampler; the two must
    /// agree.
    /// </summary>
    private const int ShadowSlot = 10;
    /// <summary>
    /// A name the linked program doesn't use gets location -1, and OpenGL ignores uploads to that,
    /// so a misspelt name raises no error.
    /// </summary>
    private readonly int viewProj, lightDir, lightColor, ambient, viewPos, fogColor, fogRange, lightVP, shadowMap, shadowTexel, texture0;

    /// <summary>
    /// Needs an open window, since compiling takes a current OpenGL context.
    /// </summary>
    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // raylib logs a failed load instead of throwing, so the result is checked before any
        // location is looked up.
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
        texture0 = Raylib.GetShaderLocation(Shader, "texture0");
    }

    public Shader Shader { get; }

    /// <summary>Sets the frame's figures; <paramref name="cameraViewProjection"/> is in raylib's matrix layout.</summary>
    public void SetFrame(Matrix4x4 cameraViewProjection, Vector3 towardsLight, Vector3 light, Vector3 ambientLight, Vector3 eye, Vector3 fog, Vector2 fogStartEnd)
    {
        // Holds view and projection only, as each instance brings its own model matrix. The caller
        // reads it after BeginMode3D, when raylib's matrices are the camera's.
        Raylib.SetShaderValueMatrix(Shader, viewProj, cameraViewProjection);
        // The shader negates this vector before comparing it with the normal, so it must point the
        // way the light travels. A zero vector gives no sunlight.
        Set(lightDir, towardsLight);
        Set(lightColor, light);
        Set(ambient, ambientLight);
        Set(viewPos, eye);
        Set(fogColor, fog);
        // Fog is on only when the end exceeds the start; the renderer passes zero for both to
        // switch it off.
        Raylib.SetShaderValue(Shader, fogRange, fogStartEnd, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, texture0, 0, ShaderUniformDataType.Int);
    }

    /// <summary>Binds the sun's depth map for this frame, or switches shadows off with a null map.</summary>
    public void SetShadows(ShadowMap? map)
    {
        // Doubles as the shadow switch: 0 makes the shader return full sun before it reads the
        // matrix or the map, so both may keep old values when the map is null.
        Raylib.SetShaderValue(Shader, shadowTexel, map == null ? 0f : 1f / map.Resolution, ShaderUniformDataType.Float);
        if (map == null) return;
        Raylib.SetShaderValueMatrix(Shader, lightVP, map.LightViewProjection);
        // Slot 0 belongs to the surface picture; the map sits far from it, where raylib binds nothing.
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(map.DepthTexture);
        // Texture binds act on the active slot, so going back to 0 keeps a later bind from
        // replacing the depth map.
        Rlgl.ActiveTextureSlot(0);
        Raylib.SetShaderValue(Shader, shadowMap, ShadowSlot, ShaderUniformDataType.Int);
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
