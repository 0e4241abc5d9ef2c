namespace Zul.Platform;

/// <summary>GLSL of the renderer's own passes: sprites (particles, flares), shadow depth and the final screen pass.</summary>
internal static class GlslInternal
{
    /// <summary>Camera-facing quads built on the CPU in world space.</summary>
    public const string SpriteVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 u_viewProj;
        out vec3 v_worldPos;
        out vec3 v_normal;
        out vec2 v_uv;
        out vec2 v_uv2;
        out vec4 v_color;
        out vec3 v_objPos;
        out vec3 v_shadow;
        void main()
        {
            v_shadow = vec3(0.0);
            v_worldPos = vertexPosition;
            v_normal = vec3(0.0, 1.0, 0.0);
            v_uv = vertexTexCoord;
            v_uv2 = vec2(0.0);
            v_color = vertexColor;
            v_objPos = vertexPosition;
            gl_Position = vec4(vertexPosition, 1.0) * u_viewProj;
        }
        """;

    public const string Particle = """
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform float _Shape;

        void main()
        {
            vec4 c = _Color * v_color * texture(_MainTex, v_uv);
            float shape = 1.0;
            if (_Shape > 1.5)
            {
                float r = length(v_uv * 2.0 - 1.0);
                shape = clamp(1.0 - r, 0.0, 1.0);
                shape *= shape;
            }
            else if (_Shape > 0.5)
            {
                float across = 1.0 - abs(v_uv.x * 2.0 - 1.0);
                shape = across * across * smoothstep(0.0, 0.35, v_uv.y) * smoothstep(1.0, 0.75, v_uv.y);
            }
            float f = fogFactor(v_worldPos);
            c.rgb = mix(tonemap(u_fogColor.rgb), c.rgb, f);
            finalColor = vec4(c.rgb, c.a * shape);
        }
        """;

    public const string Flare = """
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform float _Shape;

        void main()
        {
            vec2 p = v_uv * 2.0 - 1.0;
            float r = length(p);
            float glow;
            if (_Shape > 0.5)
            {
                glow = exp(-r * r * 9.0) * 0.9 + exp(-r * 4.0) * 0.35;
                glow += exp(-abs(p.y) * 70.0) * exp(-abs(p.x) * 2.2) * 0.7;
                glow += exp(-abs(p.x) * 90.0) * exp(-abs(p.y) * 5.0) * 0.25;
                glow *= clamp(1.0 - r, 0.0, 1.0) * 1.2;
            }
            else glow = texture(_MainTex, v_uv).a;
            vec3 c = _Color.rgb * v_color.rgb * texture(_MainTex, v_uv).rgb * glow * v_color.a * fogFactor(v_worldPos);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>Depth only: position through one premultiplied matrix (or a bone times the light's view).</summary>
    public const string ShadowVertex = """
        #version 330
        #ifndef SKIN_MODE
        #define SKIN_MODE 0
        #endif
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 6) in float vertexBone;
        uniform mat4 u_model;
        uniform mat4 u_viewProj;
        uniform mat4 u_bones[32];
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
        #if SKIN_MODE == 1
            gl_Position = p * u_bones[int(vertexBone + 0.5)] * u_viewProj;
        #elif SKIN_MODE == 2
            gl_Position = p * u_bones[gl_InstanceID];
        #else
            gl_Position = p * u_model;
        #endif
        }
        """;

    public const string ShadowFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Scene copy to the screen: optional colour grading from a strip look-up texture.</summary>
    public const string PostFragment = """
        #version 330
        in vec2 v_uv;
        in vec2 v_ndc;
        in vec3 v_worldPos;
        in vec3 v_normal;
        in vec2 v_uv2;
        in vec4 v_color;
        in vec3 v_objPos;
        out vec4 finalColor;
        uniform sampler2D u_src;
        uniform sampler2D u_lut;
        uniform vec4 u_lutParams;

        vec3 grade(vec3 c)
        {
            float n = u_lutParams.x;
            c = clamp(c, 0.0, 1.0);
            float b = c.b * (n - 1.0);
            float b0 = floor(b);
            float b1 = min(b0 + 1.0, n - 1.0);
            float x = (c.r * (n - 1.0) + 0.5) / (n * n);
            float y = (c.g * (n - 1.0) + 0.5) / n;
            vec3 g0 = texture(u_lut, vec2(x + b0 / n, y)).rgb;
            vec3 g1 = texture(u_lut, vec2(x + b1 / n, y)).rgb;
            return mix(g0, g1, b - b0);
        }

        void main()
        {
            vec2 uv = u_lutParams.w > 0.5 ? vec2(v_uv.x, 1.0 - v_uv.y) : v_uv;
            vec3 c = texture(u_src, uv).rgb;
            if (u_lutParams.z > 0.5) c = mix(c, grade(c), clamp(u_lutParams.y, 0.0, 1.0));
            finalColor = vec4(c, 1.0);
        }
        """;
}
