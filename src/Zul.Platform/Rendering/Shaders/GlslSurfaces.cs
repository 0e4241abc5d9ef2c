/*
 * Supplies GLSL fragment code as strings, which ShaderLibrary passes through GlslCommon.Fragment
 * and pairs with a vertex program and a property list. Most bodies fill a Surface obtained from
 * newSurface and end with finish(s, shade(s)), so everything that alters the surface must come
 * before that last line. VehicleGlass, Water, Unlit and Sky skip the Surface path and compose
 * finalColor themselves, including their own fog or tone mapping. Uniform names repeat the
 * property names registered in ShaderLibrary, so the two must change together.
 */
namespace Zul.Platform;

/// <summary>The fragment bodies of the built-in mesh shaders (each appended to <see cref="GlslCommon.FragmentHeader"/>).</summary>
internal static class GlslSurfaces
{
    /// <summary>
    /// Vertex alpha picks the material, so one mesh can hold paint, mirrors, lamps and chrome;
    /// 0.9375 is halfway between 1 and the next kind, 0.875. Paint roughness depends on gloss and
    /// metal: with _Brilho 0.8 and _Metalico 0.3, metallic is 0.18, the inner mix gives about 0.24
    /// and the result is about 0.35. The mirror flips U to reverse its image left to right. Dirt
    /// runs after the branches because it blends over whatever they chose; at full dirt metal and
    /// varnish vanish, but a fifth of the emission still shows.
    /// </summary>
    public const string VehicleBody = """
        uniform vec4 _CorVeiculo;
        uniform sampler2D _Skin;
        uniform float _Brilho;
        uniform float _Metalico;
        uniform sampler2D _Textura;
        uniform sampler2D _Decalque;
        uniform float _DecalquesOn;
        uniform vec4 _CorDecalque01;
        uniform float _Sujar;
        uniform float _ControleSujoCarros;
        uniform float _LigarCarro;
        uniform sampler2D _RetrovisorTextura;
        uniform vec4 _EmissionColor;

        void main()
        {
            Surface s = newSurface();
            vec3 vc = toLinear(v_color.rgb);
            float lit = clamp(_LigarCarro, 0.0, 1.0);
            if (v_color.a > 0.9375)
            {
                vec3 paint = toLinear(_CorVeiculo.rgb * texture(_Skin, v_uv).rgb) * vc;
                if (_DecalquesOn > 0.5)
                {
                    vec4 d = texture(_Decalque, v_uv2);
                    paint = mix(paint, toLinear(d.rgb * _CorDecalque01.rgb), d.a * _CorDecalque01.a);
                }
                float g = clamp(_Brilho, 0.0, 1.0);
                s.albedo = paint;
                // Paint is flakes under varnish: never a bare metal, some colour always scatters.
                s.metallic = clamp(_Metalico, 0.0, 1.0) * 0.6;
                s.rough = mix(0.8, mix(0.2, 0.42, s.metallic), g);
                s.clearcoat = g;
                s.emission = paint * _EmissionColor.rgb * lit;
            }
            else if (kindIs(0.875))
            {
                s.albedo = toLinear(texture(_Textura, v_uv).rgb) * vc;
                s.rough = 0.8;
            }
            else if (kindIs(0.75))
            {
                vec3 m = toLinear(texture(_RetrovisorTextura, vec2(1.0 - v_uv.x, v_uv.y)).rgb);
                s.albedo = vec3(0.01);
                s.rough = 0.05;
                s.clearcoat = 0.3;
                s.emission = m * 0.85;
            }
            else if (kindIs(0.625))
            {
                s.albedo = vc * 0.6;
                s.rough = 0.12;
                s.clearcoat = 1.0;
                s.emission = vc * (0.15 + 3.5 * lit);
            }
            else if (kindIs(0.5))
            {
                s.albedo = max(vc, vec3(0.55));
                s.metallic = 1.0;
                s.rough = 0.1;
            }
            else if (kindIs(0.25))
            {
                s.albedo = vc;
                s.rough = 0.9;
            }
            else
            {
                s.albedo = vc;
                s.rough = 0.5;
            }
            float dirt = dirtMask(clamp(_Sujar, 0.0, 1.0) * _ControleSujoCarros, 3.0);
            if (dirt > 0.0)
            {
                s.albedo = mix(s.albedo, mudColor(), dirt);
                s.rough = mix(s.rough, 0.95, dirt);
                s.metallic *= 1.0 - dirt;
                s.clearcoat *= 1.0 - dirt;
                s.emission *= 1.0 - dirt * 0.8;
            }
            finalColor = finish(s, shade(s));
        }
        """;

    /// <summary>
    /// Outputs premultiplied colour, so it relies on the matching blend mode. The tint is scaled by
    /// its coverage a while reflection is added on top, which keeps highlights visible on nearly
    /// clear glass: a of 0.45 and reflected luminance of 0.2 give outA = 0.45 + 0.2 * 0.55 = 0.56.
    /// The sum is divided by outA for fog and tone mapping, then multiplied back; the 0.001 floor
    /// avoids dividing by zero. Dust comes before cracks, so cracks draw over it. crackLines marks
    /// points where the two nearest cell points are almost equally far away.
    /// </summary>
    public const string VehicleGlass = """
        uniform vec4 _Color;
        uniform float _Dano;
        uniform float _Sujar;

        float crackLines(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            float d1 = 8.0, d2 = 8.0;
            for (int y = -1; y <= 1; y++)
            for (int x = -1; x <= 1; x++)
            {
                vec2 g = vec2(x, y);
                vec2 o = vec2(hash12(i + g), hash12(i + g + 17.3));
                float d = length(g + o - f);
                if (d < d1) { d2 = d1; d1 = d; } else if (d < d2) d2 = d;
            }
            return 1.0 - smoothstep(0.0, 0.06, d2 - d1);
        }

        void main()
        {
            vec3 V = normalize(u_camPos - v_worldPos);
            vec3 N = normalize(v_normal);
            if (dot(N, V) < 0.0) N = -N;
            float NdV = max(dot(N, V), 0.0);
            float fw = pow5(1.0 - NdV);
            float F = 0.04 + 0.96 * fw;
            vec3 R = reflect(-V, N);
            float shadow = shadowAt(v_worldPos, N);
            vec3 refl = envColor(R, 0.02) * F * mix(0.6, 1.0, shadow);
            vec3 H = normalize(u_sunDir + V);
            float NdL = max(dot(N, u_sunDir), 0.0);
            refl += u_sunColor * shadow * min(D_GGX(max(dot(N, H), 0.0), 0.02) * V_Smith(max(NdV, 1e-3), max(NdL, 1e-3), 0.02) * PI, 60.0) * NdL * F;
            vec3 tint = toLinear(_Color.rgb);
            vec3 light = mix(u_ambGround, u_ambSky, 0.7) + u_sunColor * shadow * NdL * 0.25;
            float a = clamp(_Color.a, 0.0, 1.0);
            vec3 col = tint * light * a;

            if (_Sujar > 0.001)
            {
                float dirt = clamp(_Sujar, 0.0, 1.0) * smoothstep(0.25, 0.75, noise3(v_objPos * 4.0) * 0.6 + (1.0 - (v_objPos.y - 0.6)) * 0.5);
                vec3 dust = mudColor() * 1.6 * light;
                col = mix(col, dust, dirt * 0.85);
                refl *= 1.0 - dirt * 0.8;
                a = max(a, dirt * 0.85);
            }

            if (_Dano > 0.001)
            {
                vec2 p = (v_objPos.xy + v_objPos.zz * 0.7) * 7.0;
                float c = max(crackLines(p), crackLines(p * 2.3 + 5.0) * 0.6);
                float fade = smoothstep(1.6, 0.2, length(v_objPos.xz - vec2(0.25, 1.0)) * 0.8);
                c *= clamp(_Dano, 0.0, 1.0) * mix(0.45, 1.0, fade);
                col = mix(col, vec3(0.85) * light, c);
                a = max(a, c * 0.9);
            }
            float outA = clamp(a + luminance(refl) * (1.0 - a), 0.0, 1.0);
            vec3 total = (col + refl) / max(outA, 0.001);
            finalColor = vec4(tonemap(applyFog(total, v_worldPos)) * outA, outA);
        }
        """;

    /// <summary>
    /// Works like the vehicle paint with fewer kinds: vertex alpha near 1 is the coloured rim, and
    /// the remaining values choose fixed materials. With _Brilho at 0.7 the rim gets roughness 0.75
    /// * 0.3 + 0.1 * 0.7 = 0.295 and clearcoat 0.42. The 0.5 kind is full metal, whose albedo tints
    /// its reflections, so the floor of 0.55 stops a dark vertex colour from turning it black. No
    /// branch sets emission, hence the dirt step leaves it alone.
    /// </summary>
    public const string Wheel = """
        uniform vec4 _CorRoda;
        uniform float _Brilho;
        uniform float _Metalico;
        uniform float _Sujar;
        uniform sampler2D _MainTex;

        void main()
        {
            Surface s = newSurface();
            vec3 vc = toLinear(v_color.rgb);
            if (v_color.a > 0.9375)
            {
                float g = clamp(_Brilho, 0.0, 1.0);
                s.albedo = toLinear(_CorRoda.rgb * texture(_MainTex, v_uv).rgb) * vc;
                s.metallic = clamp(_Metalico, 0.0, 1.0);
                s.rough = mix(0.75, 0.1, g);
                s.clearcoat = g * 0.6;
            }
            else if (kindIs(0.5))
            {
                s.albedo = max(vc, vec3(0.55));
                s.metallic = 1.0;
                s.rough = 0.12;
            }
            else if (kindIs(0.25))
            {
                s.albedo = vc;
                s.rough = 0.88;
            }
            else
            {
                s.albedo = vc;
                s.rough = 0.5;
            }
            float dirt = dirtMask(clamp(_Sujar, 0.0, 1.0), 5.0);
            if (dirt > 0.0)
            {
                s.albedo = mix(s.albedo, mudColor(), dirt);
                s.rough = mix(s.rough, 0.95, dirt);
                s.metallic *= 1.0 - dirt;
                s.clearcoat *= 1.0 - dirt;
            }
            finalColor = finish(s, shade(s));
        }
        """;

    /// <summary>
    /// DOUBLE_SIDED is a text token, not a GLSL variable: ShaderLibrary must replace it with true
    /// or false before the source is compiled. When true, a normal facing away from the camera is
    /// flipped so that back faces are lit from the viewer's side. _MainTex_ST holds tiling in xy
    /// and offset in zw; (2, 2, 0.5, 0) sends UV (0.25, 0.25) to (1, 0.5). The emission map shares
    /// that UV but takes no vertex tint, and vertex alpha plays no part in s.alpha.
    /// </summary>
    public const string Standard = """
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform float _Glossiness;
        uniform float _Metallic;
        uniform vec4 _EmissionColor;
        uniform sampler2D _EmissionMap;

        void main()
        {
            Surface s = newSurface();
            vec2 uv = v_uv * _MainTex_ST.xy + _MainTex_ST.zw;
            vec4 t = texture(_MainTex, uv);
            s.albedo = toLinear(_Color.rgb * t.rgb * v_color.rgb);
            s.alpha = _Color.a * t.a;
            s.metallic = clamp(_Metallic, 0.0, 1.0);
            s.rough = 1.0 - clamp(_Glossiness, 0.0, 1.0);
            s.emission = _EmissionColor.rgb * texture(_EmissionMap, uv).rgb;
            if (DOUBLE_SIDED && dot(s.n, u_camPos - v_worldPos) < 0.0) s.n = -s.n;
            finalColor = finish(s, shade(s));
        }
        """;

    /// <summary>
    /// Vertex alpha selects which of four textures covers each part of the box, so every part can
    /// be restyled separately without splitting the mesh. _Color multiplies the vertex colour
    /// before the conversion to linear, and so tints all the textured parts alike. The 0.5 kind
    /// ignores textures and is held at 0.55 or brighter, which means a dark _Color cannot blacken
    /// the chrome. Alpha values matching no kind fall to a plain surface in the vertex colour.
    /// </summary>
    public const string SpeakerBox = """
        uniform vec4 _Color;
        uniform sampler2D _CorCaixa;
        uniform sampler2D _CorCorneta;
        uniform sampler2D _CorTwister;
        uniform sampler2D _AltoFalante;

        void main()
        {
            Surface s = newSurface();
            vec3 vc = toLinear(v_color.rgb * _Color.rgb);
            if (v_color.a > 0.9375)
            {
                s.albedo = toLinear(texture(_CorCaixa, v_uv).rgb) * vc;
                s.rough = 0.55;
            }
            else if (kindIs(0.875))
            {
                s.albedo = toLinear(texture(_CorCorneta, v_uv).rgb) * vc;
                s.rough = 0.3;
                s.metallic = 0.3;
                s.clearcoat = 0.5;
            }
            else if (kindIs(0.75))
            {
                s.albedo = toLinear(texture(_CorTwister, v_uv).rgb) * vc;
                s.rough = 0.25;
                s.clearcoat = 0.7;
            }
            else if (kindIs(0.625))
            {
                s.albedo = toLinear(texture(_AltoFalante, v_uv).rgb) * vc;
                s.rough = 0.7;
            }
            else if (kindIs(0.5))
            {
                s.albedo = max(vc, vec3(0.55));
                s.metallic = 1.0;
                s.rough = 0.12;
            }
            else
            {
                s.albedo = vc;
                s.rough = 0.6;
            }
            finalColor = finish(s, shade(s));
        }
        """;

    /// <summary>
    /// Chooses the picture by rounding _Bandeiras to an integer. When both grid sizes are at least
    /// 1, _MainTex is an atlas and the number wraps over its cells: 7 in a 3 by 2 grid becomes 1,
    /// column 1 of row 0, while 5 is column 2 of row 1. Otherwise design draws a pattern from the
    /// last decimal digit, so 12 gives design 2, and the texture multiplies it. Digit 0 has no case
    /// and returns near white, which leaves the texture almost unchanged. Inside design 1 the later
    /// tests paint over the earlier ones.
    /// </summary>
    public const string Flag = """
        uniform float _Bandeiras;
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform vec4 _BandeirasGrade;

        vec3 design(int d, vec2 uv)
        {
            vec2 c = uv - 0.5;
            if (d == 1)
            {
                vec3 col = vec3(0.0, 0.6, 0.25);
                if (abs(c.x) * 0.8 + abs(c.y) < 0.42) col = vec3(1.0, 0.85, 0.0);
                if (length(c * vec2(1.6, 1.0)) < 0.2) col = vec3(0.05, 0.15, 0.55);
                return col;
            }
            if (d == 2) return uv.x < 0.333 ? vec3(0.0, 0.55, 0.25) : uv.x < 0.667 ? vec3(1.0) : vec3(0.85, 0.1, 0.15);
            if (d == 3) return uv.y < 0.333 ? vec3(0.05) : uv.y < 0.667 ? vec3(0.85, 0.05, 0.05) : vec3(1.0, 0.8, 0.0);
            if (d == 4) return (abs(uv.x - 0.36) < 0.07 || abs(c.y) < 0.08) ? vec3(1.0, 0.85, 0.0) : vec3(0.0, 0.3, 0.65);
            if (d == 5) return mod(floor(uv.x * 8.0) + floor(uv.y * 5.0), 2.0) < 1.0 ? vec3(0.03) : vec3(0.97);
            if (d == 6) return fract((uv.x + uv.y) * 4.0) < 0.5 ? vec3(0.85, 0.08, 0.1) : vec3(1.0);
            if (d == 7)
            {
                vec2 g = fract(uv * vec2(6.0, 4.0)) - 0.5;
                return length(g) < 0.18 ? vec3(1.0) : vec3(0.05, 0.12, 0.5);
            }
            if (d == 8) return 0.55 + 0.45 * cos(6.2831 * (uv.y + vec3(0.0, 0.33, 0.67)));
            if (d == 9) return length(c * vec2(1.5, 1.0)) < 0.22 ? vec3(1.0) : vec3(0.8, 0.05, 0.1);
            return vec3(0.95);
        }

        void main()
        {
            Surface s = newSurface();
            if (dot(s.n, u_camPos - v_worldPos) < 0.0) s.n = -s.n;
            int d = int(floor(_Bandeiras + 0.5));
            vec3 col;
            if (_BandeirasGrade.x >= 1.0 && _BandeirasGrade.y >= 1.0)
            {
                float cols = floor(_BandeirasGrade.x), rows = floor(_BandeirasGrade.y);
                float i = mod(float(d), cols * rows);
                vec2 cell = vec2(mod(i, cols), floor(i / cols));
                col = texture(_MainTex, (cell + fract(v_uv)) / vec2(cols, rows)).rgb;
            }
            else col = design(d - 10 * (d / 10), fract(v_uv)) * texture(_MainTex, v_uv).rgb;
            s.albedo = toLinear(col * _Color.rgb);
            s.rough = 0.85;
            finalColor = finish(s, shade(s));
        }
        """;

    /// <summary>
    /// The normal is turned toward the camera without any token, since this shader is registered
    /// only as double-sided. Roughness is fixed at 0.9 for a matt look, and s.alpha is not set
    /// here, so the alpha of _Color and of the texture has no effect on the surface.
    /// </summary>
    public const string Lining = """
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;

        void main()
        {
            Surface s = newSurface();
            if (dot(s.n, u_camPos - v_worldPos) < 0.0) s.n = -s.n;
            vec4 t = texture(_MainTex, v_uv * _MainTex_ST.xy + _MainTex_ST.zw);
            s.albedo = toLinear(_Color.rgb * t.rgb * v_color.rgb);
            s.rough = 0.9;
            finalColor = finish(s, shade(s));
        }
        """;

    /// <summary>
    /// Water darkens and smooths the road before shading. Puddles come from noise over world XZ, so
    /// they stay put whatever the UV tiling. At full _Molhar a puddle reaches roughness 0.03 and
    /// albedo times 0.42; outside one w is 0.7, giving albedo times 0.594 and, from a dry roughness
    /// of 0.9, about 0.48. Ripples sit inside the wet test and scale with puddle, so _Chuva alone
    /// changes nothing on a dry road. Each grid cell repeats one growing, fading ring, cells hashed
    /// below 0.45 get none, and the dist test avoids dividing by zero at the centre.
    /// </summary>
    public const string WetRoad = """
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform float _Glossiness;
        uniform float _Chuva;
        uniform float _Molhar;

        void main()
        {
            Surface s = newSurface();
            vec4 t = texture(_MainTex, v_uv * _MainTex_ST.xy + _MainTex_ST.zw);
            s.albedo = toLinear(_Color.rgb * t.rgb * v_color.rgb);
            s.rough = 1.0 - clamp(_Glossiness, 0.0, 1.0);
            float wet = clamp(_Molhar, 0.0, 1.0);
            if (wet > 0.001)
            {
                vec2 p = v_worldPos.xz;
                float puddle = smoothstep(0.5, 0.62, noise2(p * 0.16) * 0.75 + noise2(p * 0.9) * 0.25);
                float w = wet * mix(0.7, 1.0, puddle);
                s.albedo *= mix(1.0, 0.42, w);
                s.rough = mix(s.rough, mix(0.3, 0.03, puddle), w);
                float rain = clamp(_Chuva, 0.0, 1.0);
                if (rain > 0.001)
                {
                    vec2 cellP = p * 2.2;
                    vec2 cell = floor(cellP);
                    vec2 f = fract(cellP) - 0.5;
                    float ph = hash12(cell);
                    vec2 o = vec2(hash12(cell + 3.1), hash12(cell + 7.7)) - 0.5;
                    float age = fract(u_time.x * 1.3 + ph);
                    vec2 dv = f - o * 0.5;
                    float dist = length(dv);
                    float ring = exp(-pow((dist - age * 0.35) * 40.0, 2.0)) * (1.0 - age) * step(0.45, ph);
                    vec2 push = dist > 1e-3 ? dv / dist : vec2(0.0);
                    s.n = normalize(s.n + vec3(push.x, 0.0, push.y) * ring * 0.3 * rain * puddle * wet);
                }
            }
            finalColor = finish(s, shade(s));
        }
        """;

    /// <summary>
    /// Builds the normal from the summed slopes of three moving waves plus noise, all in world XZ,
    /// without reading the mesh normal; the vertex swell is a separate motion. Reflections are kept
    /// from pointing below the horizon by holding R.y at 0.02, after which R must be normalised
    /// again. F rises from 0.02 looking straight down to 1 at grazing angles and drives both colour
    /// and opacity: with _Color.a at 0.8, alpha goes from 0.804 to 1. The colour is not
    /// premultiplied, in keeping with the Alpha blend mode.
    /// </summary>
    public const string Water = """
        uniform vec4 _Color;

        void main()
        {
            vec2 p = v_worldPos.xz;
            float t = u_time.x;
            vec2 g = vec2(0.0);
            g += vec2(0.8, 0.6) * cos(dot(p, vec2(0.8, 0.6)) * 0.9 + t * 1.4) * 0.10;
            g += vec2(-0.5, 0.85) * cos(dot(p, vec2(-0.5, 0.85)) * 1.7 - t * 1.9) * 0.07;
            g += vec2(0.2, -0.98) * cos(dot(p, vec2(0.2, -0.98)) * 3.9 + t * 2.7) * 0.04;
            g += (vec2(noise2(p * 2.1 + t * 0.5), noise2(p * 2.1 - t * 0.4 + 9.0)) - 0.5) * 0.16;
            vec3 N = normalize(vec3(-g.x, 1.0, -g.y));
            vec3 V = normalize(u_camPos - v_worldPos);
            float NdV = max(dot(N, V), 0.0);
            float F = 0.02 + 0.98 * pow5(1.0 - NdV);
            vec3 R = reflect(-V, N);
            if (R.y < 0.02) R.y = 0.02;
            float shadow = shadowAt(v_worldPos, N);
            vec3 refl = envColor(normalize(R), 0.03);
            vec3 H = normalize(u_sunDir + V);
            refl += u_sunColor * shadow * pow(max(dot(N, H), 0.0), 400.0) * 6.0;
            vec3 tint = toLinear(_Color.rgb);
            vec3 body = tint * (mix(u_ambGround, u_ambSky, 0.8) + u_sunColor * shadow * max(u_sunDir.y, 0.0) * 0.35);
            vec3 col = mix(body, refl, F);
            float a = mix(clamp(_Color.a, 0.0, 1.0), 1.0, F);
            finalColor = vec4(tonemap(applyFog(col, v_worldPos)), a);
        }
        """;

    /// <summary>
    /// Material, texture and vertex colours are multiplied and shown without lighting or tone
    /// mapping. The fog colour is therefore tone mapped before mixing, to bring it into the same
    /// range as c. A fogFactor of 1 means no fog and skips the mix. Fog leaves alpha alone, and
    /// vertex alpha is replaced by 1, so only _Color and the texture control transparency.
    /// </summary>
    public const string Unlit = """
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;

        void main()
        {
            vec4 c = _Color * texture(_MainTex, v_uv * _MainTex_ST.xy + _MainTex_ST.zw) * vec4(v_color.rgb, 1.0);
            float f = fogFactor(v_worldPos);
            if (f < 1.0) c.rgb = mix(tonemap(u_fogColor.rgb), c.rgb, f);
            finalColor = c;
        }
        """;

    /// <summary>
    /// Turns the screen position back into a world direction; the vector stands left of the matrix,
    /// so u_invViewProj must follow the row-vector convention. Clouds are noise above a threshold
    /// that falls from 0.62 to 0.08 as _Nublado rises, and the 0.15 added to dir.y keeps the
    /// projection finite near the horizon. Stars are rare hashed cells of the direction, hidden by
    /// day, by overcast and behind each cloud. Fog comes last so that it also covers clouds and
    /// stars low in the sky, fading from 0.85 just below the horizon to nothing at dir.y 0.25.
    /// </summary>
    public const string Sky = """
        in vec2 v_ndc;
        uniform mat4 u_invViewProj;
        uniform float _Clima;
        uniform float _Nublado;

        float fbm2(vec2 p)
        {
            return noise2(p) * 0.5 + noise2(p * 2.02 + 3.1) * 0.3 + noise2(p * 4.3 + 8.4) * 0.2;
        }

        void main()
        {
            vec4 w = vec4(v_ndc, 1.0, 1.0) * u_invViewProj;
            vec3 dir = normalize(w.xyz / w.w - u_camPos);
            float night = clamp(_Clima, 0.0, 1.0);
            float cloud = clamp(_Nublado, 0.0, 1.0);
            vec3 col = skyColorN(dir, night, cloud, true);
            float sd = dot(dir, u_sunDir);
            col += u_sunColor * smoothstep(0.9990, 0.9995, sd) * 5.0 * (1.0 - cloud * 0.95);
            if (dir.y > 0.0)
            {
                float cover = mix(0.62, 0.08, cloud);
                vec2 p = dir.xz / (dir.y + 0.15) * 1.6 + u_time.x * vec2(0.012, 0.005);
                float n = fbm2(p);
                float c = smoothstep(cover, cover + 0.22, n) * smoothstep(0.0, 0.12, dir.y);
                vec3 lit = mix(vec3(1.0, 0.98, 0.95), vec3(0.05, 0.06, 0.09), night);
                vec3 dark = mix(vec3(0.45, 0.48, 0.53), vec3(0.015, 0.018, 0.025), night);
                vec3 cc = mix(lit, dark, clamp(cloud * 0.8 + (n - cover) * 0.6, 0.0, 1.0));
                col = mix(col, cc, c * 0.9);
                float star = step(0.9965, hash13(floor(dir * 220.0))) * night * (1.0 - cloud) * smoothstep(0.0, 0.25, dir.y) * (1.0 - c);
                col += vec3(0.9, 0.9, 1.0) * star * (0.5 + 0.5 * sin(u_time.x * 3.0 + hash13(floor(dir * 220.0) + 5.0) * 20.0));
            }
            if (u_fogColor.a > 0.5) col = mix(col, u_fogColor.rgb, (1.0 - smoothstep(-0.02, 0.25, dir.y)) * 0.85);
            finalColor = vec4(tonemap(col), 1.0);
        }
        """;
}
