/*
 * Hangs the working parts of a car on its root object: physics, wheels, colliders, door and damage
 * triggers, driver targets, lights, sounds, flags, linings and extras. Root has to run first,
 * since it creates the controller, the animators, the sound component and the Carro that later
 * steps fill in or pass on. Those steps create child objects and store references to them in
 * Carro's fields, several of them switched off at the start. Colliders has to precede TruckParts,
 * which adds to its list. Body renderers, wheel mounts and named bones are read here and must
 * already exist. Some meshes and the tarp's controller are static and shared between cars.
 */
using Zul.Content.Cars.Geometry;
using Zul.Content.Catalogue;
using Zul.Game.Flow;
using Zul.Game.Vehicles;
using Zul.Platform.Procedural;

namespace Zul.Content.Cars;

public static partial class CarTemplate
{
    /// <summary>Tag of the car's body colliders (zones of the workshops, water, the tow truck's bed look for it).</summary>
    public const string CarColliderTag = "ColisorCarro";

    /// <summary>Tag of the tow-hitch collider (the trailer's hitch zone looks for it).</summary>
    public const string HitchTag = "EngateCarro";

    /// <summary>Name of the spot beside the driver's door where the character stands after getting out.</summary>
    public const string DriverOutsideName = "Pos_Player_Fora";

    /// <summary>Length along the car of a door zone (four-door cars: shorter, front and rear share a side).</summary>
    const float ZoneDepth = 1.2f;
    /// <summary>
    /// Together with ZoneGap this puts the centres of a side's two zones at least 0.9 + 0.7 = 1.6
    /// apart; DoorsAndZones works out the shift.
    /// </summary>
    const float ZoneDepthFourDoors = 0.9f;

    /// <summary>Free space between the front and rear door zones of a side: wider than any person.</summary>
    public const float ZoneGap = 0.7f;

    sealed partial class Build
    {
        /// <summary>
        /// Root assigns these five fields. The other steps use them without a null check, so
        /// calling one before Root fails or stores null references.
        /// </summary>
        Carro car = null!;
        CarController kit = null!;
        Animator bodyAnimator = null!;
        Animator wheelAnimator = null!;
        EventosCarroAnimacao sounds = null!;

        /// <summary>The physics body, the kit's controller, the animators and the sound-effect component on the root.</summary>
        public void Root()
        {
            var rb = root.AddComponent<Rigidbody>();
            rb.Mass = s.Mass;
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
            rb.AngularDrag = 0.2f;

            kit = root.AddComponent<CarController>();
            // The clamp keeps the cast between 1 and 3: a NumTracao of 0 becomes 1 and 5 becomes
            // 3. Fields copies the unclamped number into the car's own data.
            kit.DriveType = (Zul.Platform.DriveType)Math.Clamp(s.NumTracao, 1, 3);
            var wheels = kit.Wheels;
            float radius = TyreRadii[s.TamanhoPneu];
            // Index order is front left, front right, rear left, rear right, the same order in
            // which Fields hands out the mounts and rigs.
            for (int i = 0; i < 4; i++)
            {
                wheels[i].Mount = mounts[i];
                wheels[i].Radius = radius;
                wheels[i].SuspensionDistance = RestSuspension;
                wheels[i].TargetPosition = RestTarget;
                // The top of the travel: the wheel rests half the default ride height below it.
                wheels[i].Anchor = mounts[i].LocalPosition + new Vector3(0, RestSuspension * RestTarget, 0);
            }
            // Sits 42% of the way from sill to beltline, so with a sill at 0.3 and a belt at 0.9
            // it is at 0.552. Lengthwise it is 0.08 ahead of the midpoint between the axles.
            // Raising it makes the car roll over more easily in bends.
            kit.CenterOfMass = new Vector3(0, pr.Sill + (pr.Belt - pr.Sill) * 0.42f, (s.FrontAxleZ + s.RearAxleZ) / 2f + 0.08f);
            // Springs that carry the car's weight at the middle of their travel.
            float spring = MathF.Max(35000f, s.Mass * 9.81f / 4f / 0.15f);
            foreach (var w in wheels)
            {
                w.Spring = spring;
                // Damping grows in step with the spring, so heavy cars don't bounce longer for
                // want of it. Up to about 2140 kg the 35000 floor holds and the damper is 4000; at
                // 3000 kg the spring is 49050 and the damper about 5606.
                w.Damper = 4000f * spring / 35000f;
            }
            // The same offset from the anchor as the ball drawn in Hitch; change both together or
            // the trailer will couple beside the ball. It is set even when the car has no tow
            // hitch.
            kit.HitchPoint = b.Anchor("engate") + new Vector3(0, 0.11f, -0.02f);

            bodyAnimator = root.AddComponent<Animator>();
            wheelAnimator = WheelRig.AddAnimator(root);

            var audio = root.AddComponent<AudioSource>();
            audio.PlayOnAwake = false;
            audio.SpatialBlend = 1f;
            audio.MinDistance = 2f;
            audio.MaxDistance = 40f;
            audio.Enabled = false;
            sounds = root.AddComponent<EventosCarroAnimacao>();
            // Reading these properties synthesises the clips when the first car is built; later
            // cars get the same clip objects, so a change to one clip is heard on all of them.
            sounds.somBatidaFraco = CarSounds.CrashLightClip;
            sounds.somBatidaForte = CarSounds.CrashHeavyClip;
            sounds.abrirPortaCarro = CarSounds.DoorOpenClip;
            sounds.fecharPortaCarro = CarSounds.DoorCloseClip;
            sounds.abrirPortaMalaCarro = CarSounds.TrunkOpenClip;
            sounds.fecharPortaMalaCarro = CarSounds.TrunkCloseClip;
            sounds.somMudarRoda = CarSounds.WheelChangeClips.Cast<AudioClip?>().ToList();
            sounds.somMudarCaixaSom = CarSounds.BoxChangeClips.Cast<AudioClip?>().ToList();

            car = root.AddComponent<Carro>();
        }

        /// <summary>Everything the car component reads, from the records' order.</summary>
        public void Fields()
        {
            car.eventosCarroAnimacao = sounds;
            var c = car.carro;
            c.idCarro = s.Id;
            c.numeroCarro = s.Id;
            c.numTracao = s.NumTracao;
            c.controlesujeira = s.ControleSujeira;
            c.animatorCarro = bodyAnimator;
            c.portaMalaAbafaSom = s.TrunkMuffles;
            // The body renderers have to be built by now; this copies the references into a new
            // list, so renderers added afterwards would not reach the car.
            c.skinnedMeshRendererCarro = bodyRenderers.Cast<SkinnedMeshRenderer?>().ToList();
            c.skineedNumMatCorCarro = 0;
            c.skineedNumMatCorVidro = 1;
            c.corCarro = new Color(1f, 0f, 0f, 1f);
            c.corVidro = new Color(0.08f, 0.1f, 0.12f, 0.5f);

            car.texturaCarro.temDecalque = s.AcceptsDecals;
            car.extraCarro.temTetoSolar = s.Sunroof;
            car.extraCarro.temLona = s.Tarp;
            car.extraCarro.temCapota = s.SoftTop;
            car.extraCarro.temAerofolio = s.Spoiler == SpoilerStyle.Moving;

            var r = car.rodas;
            r.FL = mounts[0].GameObject;
            r.FR = mounts[1].GameObject;
            r.RL = mounts[2].GameObject;
            r.RR = mounts[3].GameObject;
            // There may be fewer than four rigs, and an entry may be null. Either way the field
            // ends up null, so readers of these wheel fields have to allow for that.
            r.FLroda = rigs.Length > 0 ? rigs[0]?.GameObject : null;
            r.FRroda = rigs.Length > 1 ? rigs[1]?.GameObject : null;
            r.RLroda = rigs.Length > 2 ? rigs[2]?.GameObject : null;
            r.RRroda = rigs.Length > 3 ? rigs[3]?.GameObject : null;
            r.tamanhoPneu = s.TamanhoPneu;
            r.rodasAnimator = wheelAnimator;
            r.rodaPadrao = s.RodaPadrao;
            // The selected wheel starts out as the standard one; ronco below follows the same
            // pattern with its initial and selected values.
            r.rodaSelecionada = s.RodaPadrao;
            r.qtdRodasCarro = 4;
            r.posRodaFrenteInit = s.PosRodaFrenteInit;
            r.posRodaTrasInit = s.PosRodaTrasInit;
            // TamanhoPneu indexes both tables, TyreScales for the visible wheel and TyreRadii for
            // the collider, so a new tyre size needs an entry at the same place in each. Root
            // takes the physics radius from the same TyreRadii entry.
            r.tamanhoRoda = TyreScales[s.TamanhoPneu];
            r.tamanhoRodaColl = TyreRadii[s.TamanhoPneu];
            r.corRoda = new Color(0.5f, 0.5f, 0.5f, 1f);

            car.portas.qtdPortas = s.Doors;
            car.portas.qtdVidros = s.Doors == 4 ? 4 : 2;
            car.player.qtdPortas = s.Doors;
            car.ronco.roncoInicial = s.RoncoInicial;
            car.ronco.roncoSelecionado = s.RoncoInicial;
            car.sonsCarro.duracao = 2f;
            car.sonsCarro.gradientRGBledSom = new Gradient(
                (0f, new Color(1f, 0f, 0f)), (0.17f, new Color(1f, 0.6f, 0f)), (0.33f, new Color(1f, 1f, 0f)), (0.5f, new Color(0f, 1f, 0.2f)),
                (0.67f, new Color(0f, 0.6f, 1f)), (0.83f, new Color(0.5f, 0f, 1f)), (1f, new Color(1f, 0f, 0.6f)));
            // Catalogue names, textures, skins and the police / ambulance flags of this model.
            CarCatalogue.Apply(car);
            // The model table's police flag (the tow truck's two skins are police tow trucks too).
            car.carroSkin.policia = s.Police;
            // Stays after CarCatalogue.Apply, as does the police flag above it, so that these
            // values stand over whatever Apply wrote. It is true for model 2 alone.
            car.carroSkin.blockInstalarSomPortaMala = s.Id == 2;
            car.caminhao.caminhao = s.IsCab;
        }

        // ---- Colliders and zones ---------------------------------------------------------------

        public void Colliders()
        {
            var list = new List<GameObject?>();
            // The box is slightly smaller than the body: 5 cm less at each end and 3 cm less on
            // each side.
            float len = s.Length - 0.1f;
            float mid = (pr.FrontZ + pr.RearZ) / 2f;
            // Lower body from the sills to the beltline.
            var lower = CarRig.Child(t, "ColisorCorpo", new Vector3(0, 0, mid));
            lower.Tag = CarColliderTag;
            // The top follows the higher of beltline and nose, so a tall bonnet is covered too,
            // less 3 cm.
            float yLow = pr.Sill + 0.02f, yTop = MathF.Max(pr.Belt, pr.NoseY) - 0.03f;
            CarRig.Box(lower, new Vector3(0, (yLow + yTop) / 2f, 0), new Vector3(s.Width - 0.06f, yTop - yLow, len));
            list.Add(lower);
            // Cabin.
            var cabin = CarRig.Child(t, "ColisorCabine", Vector3.Zero);
            cabin.Tag = CarColliderTag;
            // On a pickup the cabin box stops at the back of the cab, which leaves the space above
            // the bed free for cargo. Other bodies run to the rear edge of the roof.
            float zf = pr.RoofFrontZ + 0.1f, zr = s.IsPickup ? pr.CabBackZ : pr.RoofRearZ;
            // The width is measured at roof height, where the cabin is judged for its sides, and
            // the depth is held to at least 0.4 so that a very short roof still gets a usable box.
            CarRig.Box(cabin, new Vector3(0, (pr.Belt + pr.RoofY) / 2f - 0.02f, (zf + zr) / 2f), new Vector3(2f * pr.SideX(pr.RoofY) - 0.05f, pr.RoofY - pr.Belt, MathF.Max(zf - zr, 0.4f)));
            list.Add(cabin);
            // Replaces the car's list with a new one. TruckParts adds the chassis collider to it
            // later, so calling this method afterwards would lose that entry.
            car.carro.colisorCarro = list;
            foreach (var go in list) go!.Layer = CarLayers.Car;
        }

        public void DoorsAndZones()
        {
            var p = car.portas;
            // Looks the door leaves up by name among the root's children. A leaf that is missing
            // leaves its field null, and DoorCollider then returns null instead of failing.
            p.portaL = t.Find("portaL")?.GameObject;
            p.portaR = t.Find("portaR")?.GameObject;
            p.portaL02 = t.Find("portaL02")?.GameObject;
            p.portaR02 = t.Find("portaR02")?.GameObject;
            // Colliders of the open doors, on the leaves, off while closed.
            p.colPortaFL = DoorCollider(p.portaL, pr.DoorFrontZ, pr.DoorMidZ, true);
            p.colPortaFR = DoorCollider(p.portaR, pr.DoorFrontZ, pr.DoorMidZ, false);
            // Two-door cars leave the two rear collider fields unassigned, so code that walks over
            // all doors has to check them or go by qtdPortas.
            if (s.Doors == 4)
            {
                p.colPortaRL = DoorCollider(p.portaL02, pr.DoorMidZ, pr.DoorRearZ, true);
                p.colPortaRR = DoorCollider(p.portaR02, pr.DoorMidZ, pr.DoorRearZ, false);
            }

            // Where the character stands outside and sits inside.
            var pl = car.player;
            // The left-hand spots get a yaw of 90 and the right-hand ones -90, which turns each
            // person standing outside towards the car. The seats use 0 and face forwards.
            var face = (float yaw) => MathUtil.FromEuler(0, yaw, 0);
            var fora = CarRig.Child(t, DriverOutsideName, b.Anchor("foraFL"), face(90f));
            // A trigger around the spot, 0.45 in radius and centred 0.5 above the anchor. The
            // three passenger spots are bare transforms without one.
            fora.AddComponent<SphereCollider>().Radius = 0.45f;
            fora.GetComponent<SphereCollider>()!.Center = new Vector3(0, 0.5f, 0);
            fora.GetComponent<SphereCollider>()!.IsTrigger = true;
            pl.posPlayerMotoristaFora = fora.Transform;
            pl.posPlayerCaronaFora1 = CarRig.Child(t, "posPlayerCaronaFora1", b.Anchor("foraFR"), face(-90f)).Transform;
            pl.posPlayerCaronaFora2 = CarRig.Child(t, "posPlayerCaronaFora2", b.Anchor("foraRL"), face(90f)).Transform;
            pl.posPlayerCaronaFora3 = CarRig.Child(t, "posPlayerCaronaFora3", b.Anchor("foraRR"), face(-90f)).Transform;
            pl.posPlayerMotoristaDentro = CarRig.Child(t, "posPlayerMotoristaDentro", b.Anchor("seatFL"), face(0)).Transform;
            pl.posPlayerCaronaDentro1 = CarRig.Child(t, "posPlayerCaronaDentro1", b.Anchor("seatFR"), face(0)).Transform;
            pl.posPlayerCaronaDentro2 = CarRig.Child(t, "posPlayerCaronaDentro2", b.Anchor("seatRL"), face(0)).Transform;
            pl.posPlayerCaronaDentro3 = CarRig.Child(t, "posPlayerCaronaDentro3", b.Anchor("seatRR"), face(0)).Transform;

            // The door zones: a trigger beside each door (driver 0, passengers 1..3). The seat is the
            // one of the last zone walked into, so two zones must never hold the character at once:
            // a two-door car takes its passenger beside the driver only, and on a four-door car the
            // front and rear zones of a side are pulled apart by more than a person's width.
            var zones = CarRig.Child(t, "EntrarSairCarro", Vector3.Zero);
            // The two arrays and numCarona share one index: 0 is the driver, 1 the front
            // passenger, 2 and 3 the rear left and right. A two-door car stops after index 1, so
            // the front pair has to come first.
            string[] names = ["PortaMotorista", "PortaCarona1", "PortaCarona2", "PortaCarona3"];
            string[] at = ["foraFL", "foraFR", "foraRL", "foraRR"];
            int count = s.Doors == 4 ? 4 : 2;
            float depth = count == 4 ? ZoneDepthFourDoors : ZoneDepth;
            // Half of the distance still missing between the front and rear anchors. With anchors
            // 0.8 apart it is (0.9 + 0.7 - 0.8) / 2 = 0.4 for each zone, which puts the centres
            // 1.6 apart and leaves the 0.7 gap. Anchors already 1.6 apart or more give 0.
            float spread = count == 4 ? MathF.Max(0f, (depth + ZoneGap - (b.Anchor("foraFL").Z - b.Anchor("foraRL").Z)) / 2f) : 0f;
            for (int i = 0; i < count; i++)
            {
                var zone = CarRig.Child(zones.Transform, names[i], b.Anchor(at[i]));
                float dz = i < 2 ? spread : -spread;
                // The shift goes into the box and not into the zone object, which stays at its
                // door's anchor.
                CarRig.Box(zone, new Vector3(0, 0.9f, dz), new Vector3(1.1f, 1.8f, depth), trigger: true);
                zone.Layer = CarLayers.Car;
                var door = zone.AddComponent<EntrarSairCarro>();
                door.bancoCarona = i > 0;
                door.numCarona = i;
                door.carroNovaInstancia = car;
            }
        }

        /// <summary>
        /// Adds a thin box to one door leaf and returns it switched off, or null without a leaf. As
        /// a child of the leaf it swings along with the door. zFront has to be ahead of zRear by
        /// more than 0.05, or the box gets no positive length; the position is worked out from the
        /// car's measurements, 4 cm inside the body side.
        /// </summary>
        GameObject? DoorCollider(GameObject? door, float zFront, float zRear, bool left)
        {
            if (door is null) return null;
            var go = CarRig.Child(door.Transform, "ColisorPorta", new Vector3((left ? -1 : 1) * (pr.SideX(pr.Belt) - 0.04f), (pr.Sill + pr.Belt) / 2f, (zFront + zRear) / 2f));
            CarRig.Box(go, Vector3.Zero, new Vector3(0.08f, pr.Belt - pr.Sill - 0.1f, zFront - zRear - 0.05f));
            go.Tag = CarColliderTag;
            go.Layer = CarLayers.Car;
            go.SetActive(false);
            return go;
        }

        public void DamageTriggers()
        {
            var group = CarRig.Child(t, "Danos", Vector3.Zero);
            // All four triggers share the height from sill to belt. The front and rear ones are
            // centred on the ends of the car, so half of their 0.35 depth, 0.175, reaches out past
            // the body and meets an obstacle before it does.
            float mid = (pr.FrontZ + pr.RearZ) / 2f, h = pr.Belt - pr.Sill, y = (pr.Sill + pr.Belt) / 2f;
            (string Name, Vector3 At, Vector3 Size, int Side)[] zones =
            [
                ("DanoFrente", new(0, y, pr.FrontZ), new(s.Width - 0.1f, h, 0.35f), 0),
                ("DanoTras", new(0, y, pr.RearZ), new(s.Width - 0.1f, h, 0.35f), 1),
                ("DanoEsquerda", new(-s.HalfWidth, y, mid), new(0.3f, h, s.Length * 0.6f), 2),
                ("DanoDireita", new(s.HalfWidth, y, mid), new(0.3f, h, s.Length * 0.6f), 3),
            ];
            foreach (var (name, at, size, side) in zones)
            {
                var go = CarRig.Child(group.Transform, "Gatilho" + name, at);
                go.Layer = CarLayers.Car;
                CarRig.Box(go, Vector3.Zero, size, trigger: true);
                var d = go.AddComponent<PrototipoDano>();
                // Turns the side number into four flags of which exactly one is true. A new zone
                // with another number would leave all four false.
                d.frente = side == 0;
                d.tras = side == 1;
                d.esquerda = side == 2;
                d.direita = side == 3;
                d.carro = car;
                d.animatorCarro = bodyAnimator;
                d.physicsCarScript = kit;
                d.eventosCarroAnimacao = sounds;
            }
        }

        // ---- Cabin, mirror, camera, IK -------------------------------------------------------------

        public void Cabin()
        {
            car.chassiCarro = CarRig.Child(t, "Chassi", Vector3.Zero);

            // Steering wheel: its own renderer, with the interior texture on its rim.
            var at = b.Anchor("volante");
            var wheel = CarRig.Child(t, "Volante", at, MathUtil.FromEuler(-62f, 0, 0));
            var mesh = SteeringWheel();
            var wr = wheel.AddComponent<MeshRenderer>();
            wr.Mesh = mesh;
            // Takes the first material of the first body renderer, so the wheel shares that
            // material with the body and changes with it. It needs at least one renderer with slot
            // 0 filled.
            wr.SharedMaterials = [bodyRenderers[0].GetSharedMaterial(0)!];
            car.carro.volante = wr;

            // Hand and foot targets of the seated driver.
            var ik = car.ik;
            var rim = wheel.Transform;
            // The hand targets are children of the steering wheel and turn with it, which carries
            // the driver's hands round. The elbow poles and the foot targets hang from the car
            // itself and stay put.
            ik.HandIKL = Target(rim, "HandIKL", at + new Vector3(-0.17f, 0.04f, -0.02f));
            ik.HandIKR = Target(rim, "HandIKR", at + new Vector3(0.17f, 0.04f, -0.02f));
            ik.HandPoleL = Target(t, "HandPoleL", at + new Vector3(-0.45f, -0.25f, -0.35f));
            ik.HandPoleR = Target(t, "HandPoleR", at + new Vector3(0.45f, -0.25f, -0.35f));
            var ped = b.Anchor("pedais");
            ik.LegIKL = Target(t, "LegIKL", ped + new Vector3(-0.1f, 0, 0));
            ik.LegIKR = Target(t, "LegIKR", ped + new Vector3(0.12f, 0, 0));
            ik.LegPoleL = Target(t, "LegPoleL", ped + new Vector3(-0.12f, 0.45f, -0.1f));
            ik.LegPoleR = Target(t, "LegPoleR", ped + new Vector3(0.14f, 0.45f, -0.1f));

            // Hood camera (the view from the driver's eyes), off until someone drives.
            var hood = CarRig.Child(t, "HoodCamera", b.Anchor("hoodCamera"));
            hood.SetActive(false);
            car.carro.hoodCamera = hood;
            // The controller and Carro refer to the same object: Carro gets the object to switch
            // on and off, the controller its transform.
            kit.HoodCameraAnchor = hood.Transform;

            // Working rear-view mirror: a camera looking back from the windscreen's top into the mirrors' picture.
            var mirror = CarRig.Child(t, "Retrovisor", b.Anchor("retrovisor"), MathUtil.FromEuler(4f, 180f, 0));
            var cam = mirror.AddComponent<Camera>();
            cam.FieldOfView = 48f;
            // Leaves out everything within 0.6 of the mirror, so parts of the car right beside the
            // camera don't fill the picture.
            cam.NearClipPlane = 0.6f;
            cam.FarClipPlane = 150f;
            cam.DrawFlares = false;
            cam.Depth = -5f;
            cam.TargetTexture = RetrovisorCamera.Fallback;
            mirror.AddComponent<RetrovisorCamera>().view = cam;
            // The mirror's camera draws the scene a second time, so it starts switched off, like
            // the hood camera.
            mirror.SetActive(false);
            car.carro.retrovisor = mirror;
        }

        static GameObject Target(Transform parent, string name, Vector3 at) => CarRig.Child(parent, name, at);

        /// <summary>
        /// Modelled lying flat around its own centre; the tilt comes from the rotation Cabin gives
        /// the object. Here b is the mesh builder of the lambda, not the field of the same name
        /// that holds the anchors.
        /// </summary>
        static Mesh SteeringWheel() => CarRig.Make("volante", b =>
        {
            b.Paint(Color.White, SurfaceKind.Interior);
            Primitives.Torus(b, Vector3.Zero, 0.18f, 0.018f, 20, 6);
            b.Paint(new Color(0.08f, 0.08f, 0.09f), SurfaceKind.Trim);
            Primitives.Cylinder(b, Vector3.Zero, 0.055f, 0.05f, 12);
            // Three spokes, 120 degrees apart. Each runs from 0.03 to 0.17 from the centre, so it
            // starts inside the hub (radius 0.055) and ends inside the rim (0.18 with a tube of
            // 0.018). Changing the rim's radius means changing the spoke length too.
            foreach (float a in new[] { 0f, 120f, 240f })
                using (b.With(Vector3.Zero, MathUtil.FromEuler(0, a, 0)))
                    Primitives.Box(b, new Vector3(0, 0, -0.1f), new Vector3(0.035f, 0.018f, 0.14f));
            Primitives.Cylinder(b, new Vector3(0, -0.12f, 0), 0.03f, 0.2f, 8);
            b.Paint(new Color(0.85f, 0.85f, 0.87f), SurfaceKind.Chrome);
            Primitives.Cylinder(b, new Vector3(0, 0.03f, 0), 0.02f, 0.012f, 10);
        });

        // ---- Lights, sound, engine, flags, linings ----------------------------------------------------

        public void Lights()
        {
            var neonGo = CarRig.Child(t, "Neon", b.Anchor("neon"));
            var neon = neonGo.AddComponent<Light>();
            neon.Type = LightType.Point;
            // The glow grows with the car but never falls below 3.2: a length of 4 would give 3
            // and is raised, while 4.8 gives 3.6.
            neon.Range = MathF.Max(s.Length * 0.75f, 3.2f);
            neon.Intensity = 3f;
            neon.Color = new Color(0.2f, 0.5f, 1f);
            neon.Enabled = false;
            car.neonCarro.neon = neon;

            // Low beams and tail glow, switched with the headlights.
            var lamps = CarRig.Child(t, "Farois", Vector3.Zero);
            // The two keys name both the anchor and the child object. The pitch of 8 degrees
            // points the beams down at the road.
            foreach (var key in new[] { "farolL", "farolR" })
            {
                var go = CarRig.Child(lamps.Transform, key, b.Anchor(key), MathUtil.FromEuler(8f, 0, 0));
                var l = go.AddComponent<Light>();
                l.Type = LightType.Spot;
                l.SpotAngle = 50f;
                l.Range = 20f;
                l.Intensity = 2.5f;
                l.Color = new Color(1f, 0.96f, 0.88f);
                var f = go.AddComponent<LensFlare>();
                f.Size = 0.08f;
                f.Brightness = 0.6f;
            }
            foreach (var key in new[] { "lanternaL", "lanternaR" })
            {
                var go = CarRig.Child(lamps.Transform, key, b.Anchor(key));
                var l = go.AddComponent<Light>();
                l.Type = LightType.Point;
                l.Range = 2.5f;
                l.Intensity = 1.5f;
                l.Color = new Color(1f, 0.05f, 0.03f);
            }
            lamps.SetActive(false);
            lamps.AddComponent<CorFarol>().kit = kit;
            // The controller gets the group as a single entry, so switching that one object turns
            // all four lamps on or off. CorFarol sits on the same group and reads the controller
            // through kit.
            kit.HeadlightObjects.Add(lamps);
        }

        public void SoundAndEngine()
        {
            // TruckParts makes its own Roncos and Buzina and sets the same roncos field, so
            // running both steps on one car would leave two of each.
            var ron = CarRig.Child(t, "Roncos", b.Anchor("ronco"));
            car.ronco.roncos = ron;

            var at = b.Anchor("sons");
            var sons = CarRig.Child(t, "Sons", at);
            car.sonsCarro.sons = sons;
            // One marker per sound box, each fitting its box in this car's trunk or bed (beside the mount, same place).
            var markers = CarRig.Child(t, "PosSons", at);
            var (w, h, d) = TrunkSpace();
            CarCatalogue.AddSoundMarkers(car, markers.Transform, n =>
            {
                if (n == 0 || size0(n) is not { } size) return (Vector3.Zero, Vector3.Zero, Vector3.One);
                // One factor for all three axes keeps the box's proportions; the tightest axis
                // decides, and 1 is the limit, so small boxes are not enlarged. A box of 1.2 x 0.5
                // x 0.5 in a space of 1.0 x 0.4 x 0.6 gives the ratios 0.83, 0.8 and 1.2, hence
                // 0.8.
                float k = MathF.Min(1f, MathF.Min(w / size.X, MathF.Min(h / size.Y, d / size.Z)));
                return (new Vector3(0, 0, 0), Vector3.Zero, new Vector3(k));
            });

            // The horn, when the car is tapped.
            var horn = CarRig.Child(t, "Buzina", new Vector3(0, pr.NoseY, (pr.FrontZ + pr.CowlZ) / 2f));
            var src = horn.AddComponent<AudioSource>();
            src.PlayOnAwake = false;
            src.SpatialBlend = 1f;
            src.MaxDistance = 60f;
            var bz = horn.AddComponent<Buzina>();
            bz.SomBuzina = CarSounds.HornClip;
            // The trigger covers 80% of the car's width, centred between the nose and the cowl at
            // nose height.
            CarRig.Box(horn, Vector3.Zero, new Vector3(s.Width * 0.8f, 0.3f, 0.8f), trigger: true);
        }

        /// <summary>
        /// Returns null for 0 and for numbers past the table, so Size is asked about existing boxes
        /// alone. The marker then keeps a scale of 1.
        /// </summary>
        static Vector3? size0(int n) => n > 0 && n < SoundBoxes.Count ? SoundBoxes.Size(n) : null;

        (float W, float H, float D) TrunkSpace()
        {
            float w = 2f * (pr.SideX(pr.Sill + 0.3f) - 0.14f);
            // An open bed has no lid, so its height is a fixed 1.2. The depth runs from cab to
            // tail less 0.25 of margin, and at least 0.4.
            if (s.IsPickup) return (2f * (pr.SideX(pr.DeckY) - 0.2f), 1.2f, MathF.Max(pr.CabBackZ - pr.RearZ - 0.25f, 0.4f));
            // The floor is taken as 0.2 above the sill. Sedans and fastbacks are limited by the
            // boot lid: a deck at 0.95 and a sill at 0.3 leave 0.42. Other bodies may fill up to
            // 0.2 above the belt, which comes to belt minus sill. The result is raised to at least
            // 0.25, so the scale worked out from it stays above zero.
            float h = s.Roof is RoofLine.Sedan or RoofLine.Fastback ? pr.DeckY - (pr.Sill + 0.2f) - 0.03f : pr.Belt + 0.2f - (pr.Sill + 0.2f);
            return (w, MathF.Max(h, 0.25f), 0.6f);
        }

        public void Flags()
        {
            var p = car.portas;
            (p.bandeiraFl, p.bandeiraFlSkinned) = Flag("BandeiraFl", b.Anchor("bandeiraFl"), true);
            (p.bandeiraFr, p.bandeiraFrSkinned) = Flag("BandeiraFr", b.Anchor("bandeiraFr"), false);
        }

        (GameObject, SkinnedMeshRenderer) Flag(string name, Vector3 at, bool left)
        {
            var go = CarRig.Child(t, name, at);
            var pole = CarRig.Standard("Mastro", new Color(0.85f, 0.85f, 0.87f), 0.8f, 1f);
            // The cylinder is 0.44 tall and centred at 0.22, so its foot stands on the anchor. The
            // cloth hangs from a point 0.3 up, below the tip.
            CarRig.MeshObject(go.Transform, "Mastro", CarRig.Make("mastro", mb => Primitives.Cylinder(mb, new Vector3(0, 0.22f, 0), 0.008f, 0.44f, 6)), at, pole);
            var cloth = CarRig.Child(go.Transform, "Bandeira", at + new Vector3(0, 0.3f, 0));
            var r = cloth.AddComponent<SkinnedMeshRenderer>();
            // Pole at the cloth's left edge (u = 0); it streams backwards.
            r.SharedMesh = FlagCloth.Value;
            // The mesh above is one object for all flags, so anything that belongs to a single
            // flag has to go into its renderer or material.
            r.SharedMaterials = [FlagTextures.CreateMaterial()];
            r.CastShadows = false;
            go.SetActive(false);
            return (go, r);
        }

        static readonly Lazy<Mesh> FlagCloth = new(() =>
        {
            var mb = new MeshBuilder();
            // The final shift of 0.17 is half of this 0.34 length: it moves the pole edge to z = 0
            // and the free edge to -0.34. Change them together. The 8 by 3 grid gives the cloth
            // points at which it can bend.
            Primitives.Plane(mb, Vector3.Zero, new Vector2(0.34f, 0.2f), 8, 3);
            var plane = mb.ToMesh("bandeira");
            // Upright, facing the side, pole edge at the origin, trailing towards −Z.
            return MeshTools.Transformed(plane, Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0, -0.17f));
        });

        public void LiningGroups()
        {
            var p = car.portas;
            var shared = Material.Create(ShaderLibrary.Lining, "Forro");
            (string Name, float Front, float Rear, bool Left)[] groups =
            [
                ("forrosL", pr.DoorFrontZ, pr.DoorMidZ, true), ("forrosR", pr.DoorFrontZ, pr.DoorMidZ, false),
                ("forrosL02", pr.DoorMidZ, pr.DoorRearZ, true), ("forrosR02", pr.DoorMidZ, pr.DoorRearZ, false),
            ];
            // The groups are ordered front pair first, so a two-door car simply stops after two
            // and leaves the rear fields unassigned.
            for (int gi = 0; gi < (s.Doors == 4 ? 4 : 2); gi++)
            {
                var (name, front, rear, left) = groups[gi];
                // The group's pivot lies at the front edge of its door, 0.15 below the belt, so
                // that turning the group swings the linings as the door swings.
                var hinge = new Vector3((left ? -1 : 1) * pr.SideX(pr.Belt - 0.15f), pr.Belt - 0.15f, front);
                var group = CarRig.Child(t, name, hinge);
                for (int m = 0; m < Linings.Count; m++)
                {
                    var mesh = LiningMesh(gi, m);
                    var go = CarRig.Child(group.Transform, "Forro " + m, Vector3.Zero);
                    var r = go.AddComponent<MeshRenderer>();
                    r.Mesh = mesh;
                    // One material for all of this car's linings: the lining texture lands on every model.
                    r.Material = shared;
                    r.CastShadows = false; // inside the door, in the body's shadow
                    // All models are built up front and just the first is shown; changing the
                    // lining means switching these children, whose order is the model number.
                    go.SetActive(m == 0);
                }
                switch (gi)
                {
                    case 0: p.forrosL = group; break;
                    case 1: p.forrosR = group; break;
                    case 2: p.forrosL02 = group; break;
                    default: p.forrosR02 = group; break;
                }
            }
            // The highest model number, not the count: with 6 linings it is 5.
            p.qtdForros = Linings.Count - 1;
        }

        /// <summary>
        /// Fetches the mesh for one door and model, building it on first use. Cars with an equal
        /// design share the result, so the mesh must not be altered for a single car.
        /// </summary>
        Mesh LiningMesh(int group, int model)
        {
            var key = (s, group, model);
            return liningCache.GetOrAdd(key, _ =>
            {
                // Even groups are left and odd ones right; 2 and 3 are the rear doors. Group 3 of
                // a four-door car thus spans DoorMidZ to DoorRearZ on the right.
                bool left = group % 2 == 0;
                bool rear = group >= 2 && s.Doors == 4;
                return Linings.Build(pr, left, rear ? pr.DoorMidZ : pr.DoorFrontZ, rear ? pr.DoorRearZ : pr.DoorMidZ, model, s.Accent);
            });
        }

        // ---- Hitch, extras, skin items --------------------------------------------------------------

        public void Hitch()
        {
            // Without a tow hitch nothing is created and engateTransform stays unassigned, so
            // readers have to check it.
            if (!s.TowHitch) return;
            var at = b.Anchor("engate");
            var go = CarRig.Child(t, "Engate", at);
            var steel = CarRig.Standard("Engate", new Color(0.12f, 0.12f, 0.13f), 0.5f, 0.7f);
            var chrome = CarRig.Standard("Bola Engate", new Color(0.85f, 0.85f, 0.87f), 0.9f, 1f);
            CarRig.MeshObject(go.Transform, "Barra", CarRig.Make("barra engate", mb =>
            {
                Primitives.Box(mb, new Vector3(0, 0.0f, 0.12f), new Vector3(0.06f, 0.06f, 0.3f));
                Primitives.Box(mb, new Vector3(0, 0.04f, -0.02f), new Vector3(0.05f, 0.08f, 0.06f));
            }), at, steel);
            CarRig.MeshObject(go.Transform, "Bola", CarRig.Make("bola", mb => Primitives.Sphere(mb, new Vector3(0, 0.11f, -0.02f), 0.035f, 12, 8)), at, chrome);
            var col = CarRig.Child(go.Transform, "ColisorEngate", at + new Vector3(0, 0.1f, -0.02f));
            col.Tag = HitchTag;
            col.Layer = CarLayers.Car;
            var sc = col.AddComponent<SphereCollider>();
            // Much wider than the ball's 0.035, so a trailer need not line up exactly to be
            // noticed.
            sc.Radius = 0.12f;
            sc.IsTrigger = true;
            // Hides the bar and ball and also switches off the tagged trigger below them, so no
            // trailer can find the hitch until this object is active.
            go.SetActive(false);
            car.carro.engateTransform = go.Transform;
        }

        public void Extras()
        {
            if (s.SoftTop)
            {
                var col = CarRig.Child(t, "ColisorCapota", Vector3.Zero);
                float zf = pr.RoofFrontZ, zr = pr.DeckFrontZ;
                // Fills the space under the raised soft top, from the front of the roof to the
                // start of the deck. It is a separate object so that it can be switched apart from
                // the cabin's box.
                CarRig.Box(col, new Vector3(0, (pr.Belt + pr.RoofY) / 2f, (zf + zr) / 2f), new Vector3(2f * pr.SideX(pr.RoofY), pr.RoofY - pr.Belt, zf - zr));
                col.Tag = CarColliderTag;
                col.Layer = CarLayers.Car;
                car.extraCarro.colisorCapota = col;
            }
            if (s.Sunroof)
            {
                // The sliding glass of the sunroof rides the "tetoSolar" bone.
                var bone = t.Find("tetoSolar");
                // A body without that bone gets no panel; the other extras still follow.
                if (bone is not null) SunroofPanel(bone);
            }
            if (s.Tarp) Tarp();
            EffectObjects();
        }

        void SunroofPanel(Transform bone)
        {
            // The panel is 1.5 cm shorter than the opening at each end and lies 3 cm above the
            // roof, so it can slide back over it. Its points are written in the car's coordinates,
            // not the bone's.
            float x = 0.33f, z0 = pr.SunroofFrontZ - 0.015f, z1 = pr.SunroofRearZ + 0.015f, y = pr.RoofY + 0.03f;
            var frame = CarRig.Standard("Moldura Teto", new Color(0.04f, 0.04f, 0.045f), 0.5f);
            CarRig.MeshObject(bone, "Moldura", CarRig.Make("moldura teto", mb =>
            {
                Primitives.Box(mb, new Vector3(0, y, z0 - 0.01f), new Vector3(2 * x + 0.04f, 0.02f, 0.03f));
                Primitives.Box(mb, new Vector3(0, y, z1 + 0.01f), new Vector3(2 * x + 0.04f, 0.02f, 0.03f));
                foreach (float sx in new[] { -1f, 1f }) Primitives.Box(mb, new Vector3(sx * (x + 0.005f), y, (z0 + z1) / 2f), new Vector3(0.03f, 0.02f, z0 - z1));
            }), Vector3.Zero, frame);
            var glass = Material.Create(ShaderLibrary.VehicleGlass, "Vidro Teto");
            glass.Color = new Color(0.04f, 0.05f, 0.07f, 0.75f);
            var g = CarRig.MeshObject(bone, "Vidro", CarRig.Make("vidro teto", mb => Primitives.Box(mb, new Vector3(0, y, (z0 + z1) / 2f), new Vector3(2 * x, 0.01f, z0 - z1))), Vector3.Zero, glass);
            g.CastShadows = false;
        }

        void Tarp()
        {
            // A tonneau over the bed that rolls up towards the cab: its own animator, "abrirLona".
            float rimX = pr.SideX(pr.DeckY) - s.Bevel * 0.5f - 0.02f;
            // Front is the end at the cab and has the larger z, so front - rear is the length of
            // the sheet and has to be positive.
            float front = pr.CabBackZ - 0.04f, rear = pr.RearZ + 0.1f;
            var lona = CarRig.Child(t, "Lona", new Vector3(0, pr.DeckY + 0.015f, front));
            var cloth = CarRig.Standard("Lona", new Color(0.07f, 0.07f, 0.08f), 0.25f);
            var sheet = CarRig.Child(lona.Transform, "Cobertura", new Vector3(0, pr.DeckY + 0.015f, front));
            var r = sheet.AddComponent<MeshRenderer>();
            r.Mesh = CarRig.Make("lona", mb =>
            {
                // The sheet starts at its own origin and extends towards -Z. The animator shrinks
                // it along Z, and this placing makes it draw in towards the cab and not towards
                // its middle.
                Primitives.RoundedBox(mb, new Vector3(0, 0, -(front - rear) / 2f), new Vector3(2 * rimX, 0.03f, front - rear), 0.012f, 1);
                // A rib every 0.3, stopping 0.1 short of the end: a sheet 1.5 long gets four, at
                // -0.3, -0.6, -0.9 and -1.2.
                for (float z = -0.3f; z > -(front - rear) + 0.1f; z -= 0.3f) Primitives.Box(mb, new Vector3(0, 0.017f, z), new Vector3(2 * rimX - 0.04f, 0.006f, 0.02f));
            });
            r.SharedMaterials = [cloth];
            var roll = CarRig.Child(lona.Transform, "Rolo", new Vector3(0, pr.DeckY + 0.05f, front - 0.06f));
            var rr = roll.AddComponent<MeshRenderer>();
            rr.Mesh = CarRig.Make("rolo", mb => { using (mb.With(Vector3.Zero, MathUtil.FromEuler(0, 0, 90f))) Primitives.Cylinder(mb, Vector3.Zero, 0.06f, 2 * rimX, 14); });
            rr.SharedMaterials = [cloth];
            // Starts rolled down to almost nothing, matching the closed tarp. A scale of exactly 0
            // would flatten the object's matrix so that it has no inverse.
            roll.Transform.LocalScale = new Vector3(1f, 0.001f, 0.001f);
            var anim = lona.AddComponent<Animator>();
            anim.Controller = TarpController.Value;
            car.extraCarro.lonaAnimator = anim;

            // The rolled tarp's collider, on while it is open.
            var col = CarRig.Child(lona.Transform, "ColisorLona", new Vector3(0, pr.DeckY + 0.06f, front - 0.06f));
            CarRig.Box(col, Vector3.Zero, new Vector3(2 * rimX, 0.14f, 0.16f));
            col.Layer = CarLayers.Car;
            col.SetActive(false);
            // The tarp's animator moves the sheet and the roll but leaves this collider alone;
            // whoever opens the tarp switches it through this field.
            car.extraCarro.boxColiderLona = col;
        }

        /// <summary>
        /// One controller serves all tarps. The state of each lies in the variables of the inner
        /// function, created anew each time the driver is set up for an animator, so two pickups
        /// don't disturb each other.
        /// </summary>
        static readonly Lazy<AnimatorController> TarpController = new(() =>
        {
            var c = new AnimatorController("Lona");
            c.AddBool("abrirLona");
            // Open: the sheet shrinks towards the cab, the roll appears behind the cab.
            c.AddDriver(new DelegateDriver("lona", a =>
            {
                // These names have to match the children made in Tarp, or the driver fails on a
                // null reference.
                var sheet = a.Transform.Find("Cobertura")!;
                var roll = a.Transform.Find("Rolo")!;
                int id = Animator.StringToHash("abrirLona");
                // NaN marks that no frame has run yet. It equals nothing, so the first frame
                // passes the early return and jumps straight to the current state, and a tarp that
                // is already open doesn't play its opening.
                float amount = float.NaN;
                return (dt, _) =>
                {
                    float to = a.GetBool(id) ? 1f : 0f;
                    if (amount == to) return;
                    // The full way takes 1.2 seconds. Reversing midway goes on from the present
                    // amount, without a jump.
                    amount = float.IsNaN(amount) ? to : MathUtil.MoveTowards(amount, to, dt / 1.2f);
                    // Eases in and out: 0.25 becomes about 0.16, 0.5 stays 0.5, and both ends keep
                    // their value.
                    float e = amount * amount * (3f - 2f * amount);
                    sheet.LocalScale = new Vector3(1f, 1f, MathF.Max(1f - e, 0.001f));
                    // Hides the thin sliver that is left at the smallest scale once the tarp is
                    // open.
                    sheet.GameObject.SetActive(e < 0.999f);
                    roll.LocalScale = new Vector3(1f, MathF.Max(e, 0.001f), MathF.Max(e, 0.001f));
                };
            }));
            return c;
        });

        void EffectObjects()
        {
            // Rings round the wheels and a burst over the trunk, shown by the change clips.
            var glow = Material.Create(ShaderLibrary.UnlitTransparent, "Efeito");
            // Alpha 0 makes the effect invisible even when its object is active, until the colour
            // is animated. The rings and the burst share this material, so a change to it shows on
            // both.
            glow.Color = new Color(0.4f, 0.9f, 1f, 0f);
            var ring = RingMesh.Value;
            var rodas = CarRig.Child(t, "EfeitoRodas", new Vector3(0, pr.WheelY, 0));
            foreach (var m in mounts)
            {
                // Moves the ring 8% further out than the wheel's mount so that the tyre doesn't
                // hide it: 0.80 becomes 0.864.
                var r = CarRig.MeshObject(rodas.Transform, "Anel", ring, new Vector3(m.Position.X * 1.08f, pr.WheelY, m.Position.Z), glow);
                // The torus is modelled flat; the quarter turn about Z stands it up in the plane
                // of the wheel.
                r.Transform.LocalEulerAngles = new Vector3(0, 0, 90f);
                r.CastShadows = false;
            }
            rodas.SetActive(false);
            var som = CarRig.Child(t, "EfeitoSom", b.Anchor("sons") + new Vector3(0, 0.35f, 0));
            var sr = CarRig.MeshObject(som.Transform, "Brilho", CarRig.Make("brilho", mb => Primitives.Sphere(mb, Vector3.Zero, 0.45f, 16, 8)), som.Transform.Position, glow);
            sr.CastShadows = false;
            som.SetActive(false);
        }

        static readonly Lazy<Mesh> RingMesh = new(() => CarRig.Make("anel", mb => Primitives.Torus(mb, Vector3.Zero, 0.45f, 0.035f, 28, 6)));

        public void SkinItems()
        {
            var k = car.carroSkin;
            var roof = b.Anchor("roofTop") + new Vector3(0, 0.035f, 0);
            var bed = new Vector3(0, pr.BedFloorY, (pr.CabBackZ + pr.RearZ) / 2f);
            float roofW = 2f * (pr.SideX(pr.RoofY) - s.Bevel);
            bool beacons = false;
            // Skins 2 to 6 may carry an item, and the number picks the field in the switch below.
            // A null item leaves both of its fields unassigned.
            for (int n = 2; n <= 6; n++)
            {
                var kind = SkinTable.Kind(s.Id, n);
                var item = CarSkinItems.Create(kind, t, roof, bed, roofW, s.IsPickup);
                if (item is null) continue;
                var anim = item.GetComponent<Animator>();
                // An item with an animator counts as a beacon. One is enough for the car to get a
                // siren; giving an animator to any other kind of item would add one too.
                beacons |= anim is not null;
                switch (n)
                {
                    case 2: k.skin2Item = item; k.animatorSkin2Item = anim; break;
                    case 3: k.skin3Item = item; k.animatorSkin3Item = anim; break;
                    case 4: k.skin4Item = item; k.animatorSkin4Item = anim; break;
                    case 5: k.skin5Item = item; k.animatorSkin5Item = anim; break;
                    default: k.skin6Item = item; k.animatorSkin6Item = anim; break;
                }
            }
            // Cars without beacons leave here, with giroFlexAudio unassigned.
            if (!beacons) return;
            var siren = CarRig.Child(t, "Sirene", roof);
            var src = siren.AddComponent<AudioSource>();
            src.PlayOnAwake = false;
            // Repeats the clip for as long as it plays; both siren clips end on a complete
            // pattern, so the wail carries on.
            src.Loop = true;
            src.SpatialBlend = 1f;
            src.MinDistance = 5f;
            src.MaxDistance = 120f;
            src.Clip = s.Ambulance ? CarSounds.AmbulanceSirenClip : CarSounds.PoliceSirenClip;
            k.giroFlexAudio = src;
        }

        /// <summary>The tow truck's own parts: its diesel, the chassis, the bed with the ramp and zones, the horn.</summary>
        public void TruckParts()
        {
            var ron = CarRig.Child(t, "Roncos", b.Anchor("ronco"));
            ron.AddComponent<MotorFixo>();
            car.ronco.roncos = ron;
            TowTruckTemplate.AddChassis(root, s, pr, car);
            var chassis = CarRig.Child(t, "ColisorChassi", Vector3.Zero);
            chassis.Tag = CarColliderTag;
            chassis.Layer = CarLayers.Car;
            // The chassis lies behind the body, so z1 is the smaller value and z0 - z1 is the
            // length of the box.
            float z0 = pr.RearZ, z1 = TowTruckTemplate.ChassisRearZ;
            CarRig.Box(chassis, new Vector3(0, 0.82f, (z0 + z1) / 2f), new Vector3(1.9f, 0.5f, z0 - z1));
            // Adds to the list made in Colliders, which therefore has to run first. The layer is
            // set by hand above because the loop there has already passed.
            car.carro.colisorCarro.Add(chassis);
            var horn = CarRig.Child(t, "Buzina", new Vector3(0, pr.NoseY, pr.FrontZ - 0.3f));
            var src = horn.AddComponent<AudioSource>();
            src.PlayOnAwake = false;
            src.SpatialBlend = 1f;
            horn.AddComponent<Buzina>().SomBuzina = CarSounds.HornClip;
        }

        public void Animation()
        {
            // Root added this animator without a controller and other steps stored references to
            // it, so assigning the controller here reaches them as well.
            bodyAnimator.Controller = CarAnimation.For(s, b);
        }
    }

    /// <summary>
    /// Keyed by design, door group and lining model, and shared by all cars of the process. The
    /// concurrent dictionary lets cars be built on several threads; two may build the same mesh at
    /// once, but both then receive the one that was stored.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(CarDesign, int, int), Mesh> liningCache = new();
}
