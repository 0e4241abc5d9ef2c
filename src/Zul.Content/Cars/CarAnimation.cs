/*
 * Builds one animator controller per car design and caches it: Create registers the parameters,
 * adds drivers that turn parameter values into bone poses, then adds state layers that fire sound
 * events. Poses and sounds run side by side: a door bool moves its HingeDriver and also steps its
 * DoorLayer, and both take their timing from DoorTime. The nested drivers belong to the shared
 * controller, so they hold no per-car state; Bind makes an Instance that records the rest pose,
 * Evaluate poses relative to it, and Restore puts it back.
 */
using System.Collections.Concurrent;

namespace Zul.Content.Cars;

/// <summary>
/// The body animator of each car model: the parameters the car sets (doors, windows, trunk, hood,
/// wipers, sunroof, soft top, spoiler, change effects, dents) and the drivers and clips that pose the
/// body from them. The door and change clips carry the events that play the car's sound effects.
/// One controller per model, shared by every car of it.
/// </summary>
public static class CarAnimation
{
    /// <summary>
    /// Front doors must stay first: Create adds sound layers for the first two entries on a
    /// two-door model and for all four otherwise.
    /// </summary>
    public static readonly string[] DoorParameters = ["portaFL", "portaFR", "portaRL", "portaRR"];
    /// <summary>
    /// A window bone gets a driver only when the parameter name derived from it is in this list.
    /// </summary>
    public static readonly string[] WindowParameters = ["vidroFL", "vidroFR", "vidroRL", "vidroRR"];
    /// <summary>
    /// Every controller gets all of these, whatever the model has: on a two-door car portaRL and
    /// portaRR exist but move no hinge. A bool read by a driver below has to be listed here.
    /// </summary>
    public static readonly string[] Bools = ["portaFL", "portaFR", "portaRL", "portaRR", "capo", "parabrisa", "tetoSolar", "capota", "asaTraseira", "fd", "bd", "ld", "rd", "Impacto"];
    public static readonly string[] Floats = ["vidroFL", "vidroFR", "vidroRL", "vidroRR", "mala"];
    public static readonly string[] Triggers = ["efeitoMudarRoda", "efeitoMudarSom"];

    /// <summary>Seconds a door takes to swing.</summary>
    public const float DoorTime = 0.5f;

    /// <summary>
    /// Keyed by design alone, so the body passed to For counts only on the call that creates the
    /// entry. GetOrAdd may run Create twice when two threads race, but one result is kept and
    /// returned to both.
    /// </summary>
    static readonly ConcurrentDictionary<CarDesign, AnimatorController> controllers = new();

    /// <summary>The body controller of a model (made once).</summary>
    public static AnimatorController For(CarDesign design, CarBody body) => controllers.GetOrAdd(design, _ => Create(design, body));

    /// <summary>What the trunk lid does: hinge axis (local X) angle fully open, degrees.</summary>
    public static float TrunkAngle(CarDesign s) => s.Roof switch
    {
        RoofLine.PickupBed => -88f,
        RoofLine.Sedan or RoofLine.Fastback => 62f,
        _ => 78f,
    };

    /// <summary>
    /// Degrees about local X. The impact buckle is subtracted as well, so a fully open hood on a
    /// hit car stands at -52 - 5 = -57.
    /// </summary>
    public const float HoodAngle = -52f;
    /// <summary>
    /// Degrees about Y for the left doors; the right doors take the negated value so that the two
    /// sides mirror each other.
    /// </summary>
    public const float DoorAngle = 64f;

    static AnimatorController Create(CarDesign s, CarBody body)
    {
        var c = new AnimatorController("Carro " + s.ResourceName);
        foreach (var p in Bools) c.AddBool(p);
        foreach (var p in Floats) c.AddFloat(p);
        foreach (var p in Triggers) c.AddTrigger(p);

        // Doors swing out about their front edge; the windows roll down into them.
        c.AddDriver(new HingeDriver("portaL", Vector3.UnitY, DoorAngle, "portaFL", 1f / DoorTime));
        c.AddDriver(new HingeDriver("portaR", Vector3.UnitY, -DoorAngle, "portaFR", 1f / DoorTime));
        if (s.Doors == 4)
        {
            c.AddDriver(new HingeDriver("portaL02", Vector3.UnitY, DoorAngle, "portaRL", 1f / DoorTime));
            c.AddDriver(new HingeDriver("portaR02", Vector3.UnitY, -DoorAngle, "portaRR", 1f / DoorTime));
        }
        foreach (var win in body.Windows)
        {
            // Last segment of the bone path; without a slash LastIndexOf gives -1 and the slice
            // starts at 0, keeping the whole name.
            string leaf = win.Bone[(win.Bone.LastIndexOf('/') + 1)..];
            // Drops the first five characters and puts "vidro" in front, so a leaf "vidroRL" gives
            // the parameter vidroRL. The leaf must have at least five characters, or the slice
            // throws.
            string param = "vidro" + leaf["vidro".Length..];
            // Glass whose name matches no window parameter stays fixed.
            if (Array.IndexOf(WindowParameters, param) < 0) continue;
            c.AddDriver(new SlideDriver(win.Bone, new Vector3(0, -win.Height, 0), param, 0.8f));
        }

        c.AddDriver(new HoodDriver());
        c.AddDriver(new HingeDriver("mala", Vector3.UnitX, TrunkAngle(s), "mala", 1.6f));
        c.AddDriver(new WiperDriver());
        // Optional parts get a driver only when the design has them, though their bools exist on
        // every controller. The panel moves up 0.035 and back 0.42; +Z points to the nose.
        if (s.Sunroof) c.AddDriver(new SlideDriver("tetoSolar", new Vector3(0, 0.035f, -0.42f), "tetoSolar", 0.7f, smooth: true));
        // The tow truck's ramp runs on the sunroof's parameter.
        if (s.IsCab) c.AddDriver(new TowTruckTemplate.BedDriver());
        if (s.SoftTop) c.AddDriver(new SoftTopDriver());
        if (s.Spoiler == SpoilerStyle.Moving) c.AddDriver(new SlideDriver("mala/aerofolio", new Vector3(0, 0.13f, -0.03f), "asaTraseira", 1.2f, smooth: true));
        c.AddDriver(new DamageDriver());

        // Door sounds: each door's layer plays its open clip when the bool goes up and its close clip
        // when it comes down; the close clip's event lands when the door shuts.
        for (int d = 0; d < (s.Doors == 4 ? 4 : 2); d++) DoorLayer(c, DoorParameters[d]);
        EffectLayer(c);
        return c;
    }

    /// <summary>
    /// Only the sound side of a door: the clips carry events and no curves, since the HingeDriver
    /// does the moving. A layer per door lets several doors be in different states at once.
    /// </summary>
    static void DoorLayer(AnimatorController c, string param)
    {
        var layer = c.AddLayer(param);
        var closed = layer.AddState("fechada");
        var opening = layer.AddState("abrindo", new AnimationClip(param + " abrir", DoorTime).Event(0f, "AbrirPortaCarro"));
        // The event falls at 0.5 * 0.92 = 0.46 s, just before the swing ends.
        var closing = layer.AddState("fechando", new AnimationClip(param + " fechar", DoorTime).Event(DoorTime * 0.92f, "FecharPortaCarro"));
        closed.AddTransition(opening).If(param);
        // There is no exit-time transition here, so "abrindo" doubles as the open state and lasts
        // until the bool drops.
        opening.AddTransition(closing).IfNot(param);
        // A door reopened while closing goes straight back to the opening clip and its sound,
        // without passing through "fechada".
        closing.AddTransition(opening).If(param);
        closing.AddTransition(closed).AfterExitTime(1f);
    }

    static void EffectLayer(AnimatorController c)
    {
        var layer = c.AddLayer("efeitos");
        var idle = layer.AddState("parado");
        var rodas = layer.AddState("mudarRoda", EffectClip("efeito rodas", "EfeitoRodas", "SomEfeitoRodas"));
        var som = layer.AddState("mudarSom", EffectClip("efeito som", "EfeitoSom", "SomEfeitoSom"));
        // Reachable from any state, its own included, so a second trigger during the flash starts
        // it again.
        layer.AddAnyStateTransition(rodas).If("efeitoMudarRoda").CanTransitionToSelf = true;
        layer.AddAnyStateTransition(som).If("efeitoMudarSom").CanTransitionToSelf = true;
        // Exit time 1 is the end of the clip, 0.85 s, which is after the object has been switched
        // off at 0.72 s.
        rodas.AddTransition(idle).AfterExitTime(1f);
        som.AddTransition(idle).AfterExitTime(1f);
        layer.DefaultState = idle;
    }

    /// <summary>A short flash: the effect object pops up, grows and fades, with its sound at the start.</summary>
    static AnimationClip EffectClip(string name, string path, string sound) =>
        new AnimationClip(name, 0.85f)
            .Active(path, (0f, true), (0.72f, false))
            .Float(path, "brilho", FadeBinder, (0f, 1f), (0.15f, 0.9f), (0.7f, 0f))
            .Event(0f, sound);

    /// <summary>
    /// Turns the "brilho" curve into scale and opacity. The scales are read once, at binding, and
    /// serve as the base for every later value, so repeated flashes don't compound. With no
    /// renderer below the transform it returns null, leaving nothing to drive.
    /// </summary>
    static Action<float>? FadeBinder(Transform t)
    {
        var renderers = t.GameObject.GetComponentsInChildren<Renderer>(true);
        if (renderers.Length == 0) return null;
        var scales = renderers.Select(r => r.Transform.LocalScale).ToArray();
        return v =>
        {
            // Grows as it fades.
            for (int i = 0; i < renderers.Length; i++)
            {
                var r = renderers[i];
                if (!r.IsAlive()) continue;
                // Goes from 0.7 times the base scale at v = 1 to 1.5 times at v = 0.
                r.Transform.LocalScale = scales[i] * (0.7f + (1f - v) * 0.8f);
                var m = r.Material;
                if (m is null) continue;
                var col = m.Color;
                // Only alpha follows the curve, with a peak of 0.8; the material's own colour is
                // kept.
                m.Color = new Color(col.R, col.G, col.B, v * 0.8f);
            }
        };
    }

    // ---- Drivers written as code ------------------------------------------------------------------

    /// <summary>The hood opens on "capo"; a hard front hit ("Impacto") leaves it buckled up a little.</summary>
    sealed class HoodDriver() : AnimationDriver("capo")
    {
        public override IDriverInstance Bind(Animator animator)
        {
            var part = FindPart(animator, "capo", "hood");
            ParameterIndex(animator, "capo", "hood");
            ParameterIndex(animator, "Impacto", "hood");
            return new Instance(animator, part, Animator.StringToHash("capo"), Animator.StringToHash("Impacto"));
        }

        sealed class Instance(Animator a, Transform part, int open, int hit) : IDriverInstance
        {
            /// <summary>
            /// The pose at binding counts as closed, and every angle is applied on top of it.
            /// </summary>
            readonly Quaternion rest = part.LocalRotation;
            /// <summary>
            /// NaN means no value yet. It equals nothing, so the first Evaluate can't return early,
            /// and it jumps to the target: a car that starts with its hood open doesn't play the
            /// opening.
            /// </summary>
            float amount = float.NaN, bent = float.NaN;

            public void Evaluate(float dt, float weight)
            {
                float to = a.GetBool(open) ? 1f : 0f, bt = a.GetBool(hit) ? 1f : 0f;
                // Once both values have arrived the bone is no longer written.
                if (amount == to && bent == bt) return;
                // Full travel takes 1 / 1.4, about 0.71 s; the buckle below takes 1 / 6, about
                // 0.17 s.
                amount = float.IsNaN(amount) ? to : MathUtil.MoveTowards(amount, to, dt * 1.4f);
                bent = float.IsNaN(bent) ? bt : MathUtil.MoveTowards(bent, bt, dt * 6f);
                // Smoothstep eases both ends: 0.25 gives 0.156, 0.5 gives 0.5 and 1 gives 1.
                float e = amount * amount * (3f - 2f * amount);
                float deg = HoodAngle * e - 5f * bent;
                part.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * MathF.PI / 180f);
            }

            public void Restore()
            {
                // The part may be gone before the animator lets go of it. Resetting to NaN below
                // makes the next Evaluate jump to its target again.
                if (!part.IsDestroyed) part.LocalRotation = rest;
                amount = bent = float.NaN;
            }
        }
    }

    /// <summary>While "parabrisa" is on the two wiper arms sweep; switched off they finish the sweep and park.</summary>
    sealed class WiperDriver() : AnimationDriver("parabrisa")
    {
        public override IDriverInstance Bind(Animator animator)
        {
            var l = FindPart(animator, "limpadorL", "wipers");
            var r = FindPart(animator, "limpadorR", "wipers");
            ParameterIndex(animator, "parabrisa", "wipers");
            return new Instance(animator, l, r, Animator.StringToHash("parabrisa"));
        }

        sealed class Instance(Animator a, Transform l, Transform r, int on) : IDriverInstance
        {
            readonly Quaternion restL = l.LocalRotation, restR = r.LocalRotation;
            /// <summary>
            /// Position in the wipe cycle, from 0 up to 1; exactly 0 means parked.
            /// </summary>
            float phase;

            public void Evaluate(float dt, float weight)
            {
                bool running = a.GetBool(on);
                if (!running && phase == 0f) return;
                // One cycle, out and back, lasts 1.1 s.
                phase += dt / 1.1f;
                // When switched off, the end of the cycle sets exactly 0, which the early return
                // above tests for; the arms are still written once more, at rest. While running,
                // the remainder is carried over to keep the rhythm even.
                if (!running && phase >= 1f) phase = 0f;
                else if (phase >= 1f) phase -= 1f;
                // Half a sine wave: 0 at phase 0, 82 degrees at 0.5 and back to 0 at 1, in
                // radians.
                float sweep = MathF.Sin(phase * MathF.PI) * 82f * MathF.PI / 180f;
                // Turn about the normal of the glass (local up leans with the windscreen).
                l.LocalRotation = restL * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -sweep);
                r.LocalRotation = restR * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -sweep);
            }

            public void Restore()
            {
                if (!l.IsDestroyed) l.LocalRotation = restL;
                if (!r.IsDestroyed) r.LocalRotation = restR;
                phase = 0f;
            }
        }
    }

    /// <summary>"capota" open: the soft top folds back and down behind the seats.</summary>
    sealed class SoftTopDriver() : AnimationDriver("capota")
    {
        public override IDriverInstance Bind(Animator animator)
        {
            var top = FindPart(animator, "capota", "soft top");
            ParameterIndex(animator, "capota", "soft top");
            return new Instance(animator, top, Animator.StringToHash("capota"));
        }

        sealed class Instance(Animator a, Transform top, int open) : IDriverInstance
        {
            readonly Quaternion rest = top.LocalRotation;
            readonly Vector3 restScale = top.LocalScale;
            float amount = float.NaN;

            public void Evaluate(float dt, float weight)
            {
                float to = a.GetBool(open) ? 1f : 0f;
                if (amount == to) return;
                // Folding or raising takes 1.6 s, except for the first call, which jumps.
                amount = float.IsNaN(amount) ? to : MathUtil.MoveTowards(amount, to, dt / 1.6f);
                float e = amount * amount * (3f - 2f * amount);
                top.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 150f * e * MathF.PI / 180f);
                // Fully folded, the top keeps 94% of its width, 25% of its height and 28% of its
                // length. It scales from restScale, not from the current scale, so the shrinking
                // doesn't build up.
                top.LocalScale = new Vector3(restScale.X * (1f - 0.06f * e), restScale.Y * (1f - 0.75f * e), restScale.Z * (1f - 0.72f * e));
            }

            public void Restore()
            {
                if (top.IsDestroyed) return;
                top.LocalRotation = rest;
                top.LocalScale = restScale;
                amount = float.NaN;
            }
        }
    }

    /// <summary>
    /// The dents: "fd" pushes the nose in and drops one corner of the front bumper, "Impacto" more;
    /// "bd" the tail; "ld" / "rd" knock the mirror on that side and show the scrapes.
    /// </summary>
    sealed class DamageDriver() : AnimationDriver("danos")
    {
        public override IDriverInstance Bind(Animator animator)
        {
            const string what = "damage";
            var t = animator.Transform;
            // Positions are a contract with Evaluate: Pose(0) to Pose(5) follow this order, and
            // amount[0] to amount[4] follow the names below. Find may give null for a part the
            // model lacks, and Pose skips it.
            var parts = new[] { "DanoFrente", "DanoTras", "espelhoL", "espelhoR", "DanoEsquerda", "DanoDireita" }
                .Select(p => t.Find(p)).ToArray();
            string[] names = ["fd", "bd", "ld", "rd", "Impacto"];
            foreach (var n in names) ParameterIndex(animator, n, what);
            int[] ids = names.Select(Animator.StringToHash).ToArray();
            return new Instance(animator, parts, ids);
        }

        sealed class Instance : IDriverInstance
        {
            readonly Animator a;
            readonly Transform?[] parts;
            readonly int[] ids;
            readonly Vector3[] pos;
            readonly Quaternion[] rot;
            readonly Vector3[] scale;
            readonly float[] amount = [float.NaN, float.NaN, float.NaN, float.NaN, float.NaN];

            public Instance(Animator a, Transform?[] parts, int[] ids)
            {
                this.a = a;
                this.parts = parts;
                this.ids = ids;
                // Missing parts get neutral values to keep the three arrays aligned with parts.
                pos = parts.Select(p => p?.LocalPosition ?? Vector3.Zero).ToArray();
                rot = parts.Select(p => p?.LocalRotation ?? Quaternion.Identity).ToArray();
                scale = parts.Select(p => p?.LocalScale ?? Vector3.One).ToArray();
            }

            public void Evaluate(float dt, float weight)
            {
                bool changed = false;
                for (int i = 0; i < ids.Length; i++)
                {
                    float to = a.GetBool(ids[i]) ? 1f : 0f;
                    // With NaN at the start the first call always poses, which also shrinks the
                    // scrapes of an undamaged car.
                    if (amount[i] == to) continue;
                    // A dent appears, or goes away, in 1 / 8 s.
                    amount[i] = float.IsNaN(amount[i]) ? to : MathUtil.MoveTowards(amount[i], to, dt * 8f);
                    changed = true;
                }
                if (!changed) return;
                float fd = amount[0], bd = amount[1], ld = amount[2], rd = amount[3], hit = amount[4];
                // "fd" alone gives 0.6 of the full dent and "Impacto" gives 1; both together would
                // be 1.6 and are capped at 1.
                float front = MathF.Min(1f, fd * 0.6f + hit);
                Pose(0, new Vector3(0.02f * front, -0.035f * front, -0.07f * front), Quaternion.CreateFromYawPitchRoll(0.06f * front, 0.05f * front, 0.07f * front), Vector3.One);
                Pose(1, new Vector3(-0.02f * bd, -0.03f * bd, 0.06f * bd), Quaternion.CreateFromYawPitchRoll(-0.05f * bd, -0.04f * bd, -0.06f * bd), Vector3.One);
                Pose(2, new Vector3(0, -0.03f * ld, 0), Quaternion.CreateFromYawPitchRoll(0.5f * ld, 0.2f * ld, -0.7f * ld), Vector3.One);
                Pose(3, new Vector3(0, -0.03f * rd, 0), Quaternion.CreateFromYawPitchRoll(-0.5f * rd, 0.2f * rd, 0.7f * rd), Vector3.One);
                // The scrapes are shown by scale, from 0.001 to full size; the floor keeps the
                // scale from reaching zero, where it has no inverse.
                Pose(4, Vector3.Zero, Quaternion.Identity, new Vector3(MathF.Max(ld, 0.001f)));
                Pose(5, Vector3.Zero, Quaternion.Identity, new Vector3(MathF.Max(rd, 0.001f)));
            }

            /// <summary>
            /// Places a part relative to its rest pose: move is added, turn is applied in the
            /// part's own axes, and grow multiplies each axis.
            /// </summary>
            void Pose(int i, Vector3 move, Quaternion turn, Vector3 grow)
            {
                var p = parts[i];
                if (p is null || p.IsDestroyed) return;
                p.LocalPosition = pos[i] + move;
                p.LocalRotation = rot[i] * turn;
                p.LocalScale = new Vector3(scale[i].X * grow.X, scale[i].Y * grow.Y, scale[i].Z * grow.Z);
            }

            public void Restore()
            {
                for (int i = 0; i < parts.Length; i++)
                {
                    var p = parts[i];
                    if (p is null || p.IsDestroyed) continue;
                    p.LocalPosition = pos[i];
                    p.LocalRotation = rot[i];
                    p.LocalScale = scale[i];
                }
                Array.Fill(amount, float.NaN);
            }
        }
    }
}
