namespace Zul.Platform;

/// <summary>GLSL 330 pieces every mesh shader shares: the vertex stage, lighting, sky, shadows, fog and tone mapping.</summary>
internal static class GlslCommon
{
    public const int MaxBones = 32;
    public const int MaxLights = 8;

    /// <summary>
    /// Vertex stage of mesh shaders; <c>// DISPLACE</c> is where a shader may move the world position.
    /// SKIN_MODE picks how vertices reach the world, one compiled program each (a software rasteriser runs
    /// every side of a branch): 0 one model matrix, 1 rigid bones, 2 instances. SUN_SHADOWS 0 leaves the
    /// shadow-map coordinate out.
    /// </summary>
    public const string Vertex = """
        #version 330
        #ifndef SKIN_MODE
        #define SKIN_MODE 0
        #endif
        #ifndef SUN_SHADOWS
        #define SUN_SHADOWS 1
        #endif
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 5) in vec2 vertexTexCoord2;
        layout(location = 6) in float vertexBone;

        uniform mat4 u_model;
        uniform mat4 u_normalMatrix;
        uniform mat4 u_viewProj;
        uniform mat4 u_bones[32];
        uniform vec4 u_time;
        uniform mat4 u_shadowMatrix;
        uniform vec4 u_shadowParams;

        out vec3 v_worldPos;
        out vec3 v_normal;
        out vec2 v_uv;
        out vec2 v_uv2;
        out vec4 v_color;
        out vec3 v_objPos;
        out vec3 v_shadow;

        void main()
        {
            vec4 wp;
            vec3 n;
        #if SKIN_MODE == 1
            // Rigid skinning: each vertex follows one bone.
            mat4 b = u_bones[int(vertexBone + 0.5)];
            wp = vec4(vertexPosition, 1.0) * b;
            n = vertexNormal * mat3(b);
        #elif SKIN_MODE == 2
            // Instanced: the array holds one model matrix per instance; normals by the inverse scale.
            mat4 m = u_bones[gl_InstanceID];
            wp = vec4(vertexPosition, 1.0) * m;
            mat3 a = mat3(m);
            vec3 r0 = vec3(a[0][0], a[1][0], a[2][0]);
            vec3 r1 = vec3(a[0][1], a[1][1], a[2][1]);
            vec3 r2 = vec3(a[0][2], a[1][2], a[2][2]);
            n = r0 * (vertexNormal.x / dot(r0, r0)) + r1 * (vertexNormal.y / dot(r1, r1)) + r2 * (vertexNormal.z / dot(r2, r2));
        #else
            wp = vec4(vertexPosition, 1.0) * u_model;
            n = vertexNormal * mat3(u_normalMatrix);
        #endif
            v_objPos = vertexPosition;
            v_uv = vertexTexCoord;
            v_uv2 = vertexTexCoord2;
            v_color = vertexColor;
            // DISPLACE
            v_worldPos = wp.xyz;
            v_normal = n;
        #if SUN_SHADOWS
            // Where this point falls in the sun's shadow map, nudged along the normal against acne.
            vec4 sp = vec4(wp.xyz + normalize(n) * u_shadowParams.z, 1.0) * u_shadowMatrix;
            v_shadow = sp.xyz / sp.w * 0.5 + 0.5;
        #else
            v_shadow = vec3(0.0);
        #endif
            gl_Position = wp * u_viewProj;
        }
        """;

    /// <summary>
    /// Inputs, globals and helpers of every mesh fragment stage. POINT_LIGHTS 0 leaves the point and spot
    /// light loop out, for draws that no such light reaches; SUN_SHADOWS 0 the shadow map, for frames
    /// without one.
    /// </summary>
    public const string FragmentHeader = """
        #version 330
        #ifndef POINT_LIGHTS
        #define POINT_LIGHTS 1
        #endif
        #ifndef SUN_SHADOWS
        #define SUN_SHADOWS 1
        #endif
        in vec3 v_worldPos;
        in vec3 v_normal;
        in vec2 v_uv;
        in vec2 v_uv2;
        in vec4 v_color;
        in vec3 v_objPos;
        in vec3 v_shadow;
        out vec4 finalColor;

        uniform vec3 u_camPos;
        uniform vec3 u_sunDir;
        uniform vec3 u_sunColor;
        uniform vec3 u_ambSky;
        uniform vec3 u_ambGround;
        uniform vec4 u_fogColor;
        uniform vec4 u_fogParams;
        uniform int u_lightCount;
        uniform vec4 u_lightPos[8];
        uniform vec4 u_lightColor[8];
        uniform vec4 u_lightSpot[8];
        #ifdef HW_PCF
        uniform sampler2DShadow u_shadowMap;
        #else
        uniform sampler2D u_shadowMap;
        #endif
        uniform mat4 u_shadowMatrix;
        uniform vec4 u_shadowParams;
        uniform vec4 u_sky;
        uniform vec3 u_skyTop;
        uniform vec3 u_skyHor;
        uniform vec3 u_skyGnd;
        uniform vec4 u_time;
        uniform vec4 u_post;

        const float PI = 3.14159265;

        // Gamma 2: close to sRGB and cheap (a multiply in, a square root out).
        vec3 toLinear(vec3 c) { c = max(c, vec3(0.0)); return c * c; }
        float pow5(float x) { float x2 = x * x; return x2 * x2 * x; }
        float luminance(vec3 c) { return dot(c, vec3(0.2126, 0.7152, 0.0722)); }

        float hash12(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }

        float hash13(vec3 p3)
        {
            p3 = fract(p3 * 0.1031);
            p3 += dot(p3, p3.zyx + 31.32);
            return fract((p3.x + p3.y) * p3.z);
        }

        float noise2(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash12(i), hash12(i + vec2(1, 0)), u.x), mix(hash12(i + vec2(0, 1)), hash12(i + vec2(1, 1)), u.x), u.y);
        }

        float noise3(vec3 p)
        {
            vec3 i = floor(p), f = fract(p);
            vec3 u = f * f * (3.0 - 2.0 * f);
            float a = mix(mix(hash13(i), hash13(i + vec3(1, 0, 0)), u.x), mix(hash13(i + vec3(0, 1, 0)), hash13(i + vec3(1, 1, 0)), u.x), u.y);
            float b = mix(mix(hash13(i + vec3(0, 0, 1)), hash13(i + vec3(1, 0, 1)), u.x), mix(hash13(i + vec3(0, 1, 1)), hash13(i + vec3(1, 1, 1)), u.x), u.y);
            return mix(a, b, u.z);
        }

        float fbm3(vec3 p)
        {
            return noise3(p) * 0.55 + noise3(p * 2.03 + 7.1) * 0.3 + noise3(p * 4.1 + 3.7) * 0.15;
        }

        // The sky seen in a direction: a gradient from the ground colour through the horizon to the top. Linear colour.
        vec3 skyGradient(vec3 d, vec3 top, vec3 hor, vec3 gnd)
        {
            float y = d.y;
            return y >= 0.0 ? mix(hor, top, sqrt(min(y, 1.0))) : mix(hor * 0.7, gnd, clamp(-y * 6.0, 0.0, 1.0));
        }

        vec3 sunGlow(vec3 d, float cloud)
        {
            float s = max(dot(d, u_sunDir), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s48 = s16 * s16 * s16;
            return u_sunColor * (s4 * s2 * 0.10 + s48 * 0.25) * (1.0 - 0.85 * cloud);
        }

        // Day / night palette with overcast grey (the renderer works out the same palette for the scene's sky each frame).
        vec3 skyColorN(vec3 d, float night, float cloud, bool withSun)
        {
            night = clamp(night, 0.0, 1.0);
            cloud = clamp(cloud, 0.0, 1.0);
            vec3 top = mix(vec3(0.10, 0.30, 0.78), vec3(0.004, 0.008, 0.03), night);
            vec3 hor = mix(vec3(0.62, 0.78, 0.95), vec3(0.03, 0.045, 0.09), night);
            vec3 gnd = mix(vec3(0.20, 0.21, 0.22), vec3(0.012, 0.014, 0.02), night);
            vec3 grey = mix(vec3(0.50, 0.53, 0.57), vec3(0.02, 0.022, 0.03), night);
            top = mix(top, grey * 0.85, cloud);
            hor = mix(hor, grey, cloud);
            gnd = mix(gnd, gnd * 0.8, cloud);
            vec3 c = skyGradient(d, top, hor, gnd);
            if (withSun) c += sunGlow(d, cloud);
            return c;
        }

        vec3 skyColor(vec3 d, bool withSun)
        {
            vec3 c = skyGradient(d, u_skyTop, u_skyHor, u_skyGnd);
            if (withSun) c += sunGlow(d, u_sky.y);
            return c;
        }

        vec3 envColor(vec3 r, float rough)
        {
            vec3 sharp = skyColor(r, false);
            // What stands around (buildings, trees) hides the low sky: reflections near and below the horizon are darker.
            sharp = mix(u_ambGround * 1.3 + u_ambSky * 0.15, sharp, smoothstep(-0.02, 0.3, r.y));
            vec3 soft = mix(u_ambGround, u_ambSky, clamp(r.y * 0.5 + 0.5, 0.0, 1.0)) * 1.1;
            return mix(sharp, soft, smoothstep(0.15, 0.85, rough));
        }

        float shadowAt(vec3 wp, vec3 n)
        {
        #if SUN_SHADOWS == 0
            return 1.0;
        #else
            if (u_shadowParams.x < 0.5) return 1.0;
            vec3 c = v_shadow;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float t = u_shadowParams.y;
            float z = c.z - 0.0015;
            #ifdef HW_PCF
            // Each fetch is already a filtered 2x2 comparison; two of them soften the edge further.
            float s = (texture(u_shadowMap, vec3(c.xy + vec2(-0.6, -0.4) * t, z)) + texture(u_shadowMap, vec3(c.xy + vec2(0.6, 0.4) * t, z))) * 0.5;
            #else
            float s = 0.0;
            s += z > texture(u_shadowMap, c.xy + vec2(-0.7, -0.7) * t).r ? 0.0 : 1.0;
            s += z > texture(u_shadowMap, c.xy + vec2(0.7, -0.7) * t).r ? 0.0 : 1.0;
            s += z > texture(u_shadowMap, c.xy + vec2(-0.7, 0.7) * t).r ? 0.0 : 1.0;
            s += z > texture(u_shadowMap, c.xy + vec2(0.7, 0.7) * t).r ? 0.0 : 1.0;
            s *= 0.25;
            #endif
            vec2 edge = min(c.xy, 1.0 - c.xy);
            float fade = smoothstep(0.0, 0.06, min(edge.x, edge.y));
            return mix(1.0, s, u_shadowParams.w * fade);
        #endif
        }

        struct Surface
        {
            vec3 albedo;     // linear
            float alpha;
            float metallic;
            float rough;     // perceptual roughness 0..1
            float clearcoat; // 0..1, a glossy varnish layer over the base
            vec3 emission;   // linear, added after lighting
            vec3 n;          // world normal, unit
            float occlusion;
        };

        Surface newSurface()
        {
            Surface s;
            s.albedo = vec3(1.0);
            s.alpha = 1.0;
            s.metallic = 0.0;
            s.rough = 0.6;
            s.clearcoat = 0.0;
            s.emission = vec3(0.0);
            s.n = normalize(v_normal);
            s.occlusion = 1.0;
            return s;
        }

        float D_GGX(float NdH, float a)
        {
            float a2 = a * a;
            float d = NdH * NdH * (a2 - 1.0) + 1.0;
            return a2 / (PI * d * d);
        }

        float V_Smith(float NdV, float NdL, float a)
        {
            float k = a * 0.5;
            return 0.25 / ((NdV * (1.0 - k) + k) * (NdL * (1.0 - k) + k));
        }

        vec3 lightOne(Surface s, vec3 V, vec3 L, vec3 radiance, vec3 diffC, vec3 F0, float a)
        {
            float NdL = dot(s.n, L);
            if (NdL <= 0.0) return vec3(0.0);
            vec3 H = normalize(L + V);
            float NdH = max(dot(s.n, H), 0.0);
            float NdV = max(dot(s.n, V), 1e-3);
            float VdH = max(dot(V, H), 0.0);
            float fw = pow5(1.0 - VdH);
            vec3 F = F0 + (1.0 - F0) * fw;
            vec3 specular = min(D_GGX(NdH, a) * V_Smith(NdV, NdL, a) * PI, 60.0) * F;
            vec3 c = (diffC * (1.0 - F) + specular) * radiance * NdL;
            if (s.clearcoat > 0.0)
            {
                float Fc = (0.04 + 0.96 * fw) * s.clearcoat;
                float cs = min(D_GGX(NdH, 0.045) * V_Smith(NdV, NdL, 0.045) * PI, 80.0);
                c = c * (1.0 - Fc) + Fc * cs * radiance * NdL;
            }
            return c;
        }

        vec3 shade(Surface s)
        {
            vec3 wp = v_worldPos;
            vec3 V = normalize(u_camPos - wp);
            float rough = clamp(s.rough, 0.04, 1.0);
            float a = rough * rough;
            vec3 F0 = mix(vec3(0.04), s.albedo, s.metallic);
            vec3 diffC = s.albedo * (1.0 - s.metallic);
            // Faces turned from the sun are in their own shadow; the map is only asked for the others (no acne there).
            float sunNdL = dot(s.n, u_sunDir);
            float shadow = sunNdL > 0.0 ? shadowAt(wp, s.n) * smoothstep(0.0, 0.15, sunNdL) : 0.0;
            vec3 col = lightOne(s, V, u_sunDir, u_sunColor * shadow, diffC, F0, a);
            #if POINT_LIGHTS
            for (int i = 0; i < 8; i++)
            {
                if (i >= u_lightCount) break;
                vec3 L = u_lightPos[i].xyz - wp;
                float d2 = max(dot(L, L), 1e-4);
                float r = sqrt(d2) / u_lightPos[i].w;
                if (r >= 1.0) continue;
                L *= inversesqrt(d2);
                float win = clamp(1.0 - r * r * r * r, 0.0, 1.0);
                float att = win * win / (1.0 + 25.0 * r * r);
                vec4 spot = u_lightSpot[i];
                if (spot.w > -1.5) att *= smoothstep(spot.w, mix(spot.w, 1.0, 0.35), dot(-L, spot.xyz));
                col += lightOne(s, V, L, u_lightColor[i].rgb * att, diffC, F0, a);
            }
            #endif
            float NdV = max(dot(s.n, V), 1e-3);
            vec3 hemi = mix(u_ambGround, u_ambSky, s.n.y * 0.5 + 0.5);
            vec3 R = reflect(-V, s.n);
            float fw = pow5(1.0 - NdV);
            vec3 Fr = F0 + (max(vec3(1.0 - rough), F0) - F0) * fw;
            float skyVis = mix(0.55, 1.0, shadow) * s.occlusion;
            col += diffC * hemi * s.occlusion + envColor(R, rough) * Fr * skyVis;
            if (s.clearcoat > 0.0)
            {
                float Fc = (0.04 + 0.96 * fw) * s.clearcoat;
                col = col * (1.0 - Fc) + envColor(R, 0.03) * Fc * skyVis;
            }
            return col + s.emission;
        }

        // 1 = no fog, 0 = all fog.
        float fogFactor(vec3 wp)
        {
            float mode = u_fogColor.a;
            if (mode < 0.5) return 1.0;
            float d = length(wp - u_camPos);
            if (mode < 1.5) return clamp((u_fogParams.z - d) / max(u_fogParams.z - u_fogParams.y, 1e-3), 0.0, 1.0);
            if (mode < 2.5) return exp(-u_fogParams.x * d);
            float x = u_fogParams.x * d;
            return exp(-x * x);
        }

        vec3 applyFog(vec3 col, vec3 wp) { return mix(u_fogColor.rgb, col, fogFactor(wp)); }

        vec3 tonemap(vec3 x)
        {
            x *= u_post.x;
            vec3 c = (x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14);
            return sqrt(clamp(c, 0.0, 1.0));
        }

        vec4 finish(Surface s, vec3 lit)
        {
            return vec4(tonemap(applyFog(lit, v_worldPos)), clamp(s.alpha, 0.0, 1.0));
        }

        // Vertex colour alpha marks the kind of surface on a multi-part mesh (see MeshBuilder.Kind).
        bool kindIs(float k) { return abs(v_color.a - k) < 0.0625; }

        float dirtMask(float amount, float scale)
        {
            if (amount <= 0.001) return 0.0;
            float n = fbm3(v_objPos * scale);
            float low = clamp(1.0 - (v_objPos.y - 0.1) * 1.3, 0.0, 1.0);
            float m = n * 0.75 + low * 0.5;
            float t = 1.3 - amount * 1.5;
            return smoothstep(t, t + 0.18, m);
        }

        vec3 mudColor() { return mix(vec3(0.10, 0.07, 0.045), vec3(0.20, 0.15, 0.10), noise3(v_objPos * 11.0)); }
        """;

    /// <summary>Full-screen triangle (no vertex buffer): ndc in v_ndc, uv with v from the top.</summary>
    public const string FullScreenVertex = """
        #version 330
        out vec2 v_ndc;
        out vec2 v_uv;
        out vec3 v_worldPos;
        out vec3 v_normal;
        out vec2 v_uv2;
        out vec4 v_color;
        out vec3 v_objPos;
        out vec3 v_shadow;
        void main()
        {
            vec2 p = vec2(gl_VertexID == 1 ? 3.0 : -1.0, gl_VertexID == 2 ? 3.0 : -1.0);
            v_ndc = p;
            v_uv = vec2(p.x * 0.5 + 0.5, 0.5 - p.y * 0.5);
            v_worldPos = vec3(0.0);
            v_normal = vec3(0.0, 1.0, 0.0);
            v_uv2 = vec2(0.0);
            v_color = vec4(1.0);
            v_objPos = vec3(0.0);
            v_shadow = vec3(0.0);
            gl_Position = vec4(p, 1.0, 1.0);
        }
        """;

    /// <summary>A mesh fragment stage made of the header plus a shader's surface body.</summary>
    public static string Fragment(string body) => FragmentHeader + "\n" + body;

    /// <summary>The common vertex stage with a displacement inserted.</summary>
    public static string VertexWith(string displace) => Vertex.Replace("// DISPLACE", displace);
}
