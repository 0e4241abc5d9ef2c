using Zul.Game.Vehicles;

namespace Zul.Content.Catalogue;

/// <summary>
/// What car, trailer and scene templates take from the catalogue, in one call each. A car template:
/// <list type="number">
/// <item>sets <c>carro.idCarro</c> and calls <see cref="Apply"/> (names, texture lists, skins, police / ambulance flags);</item>
/// <item>builds its wheels with <see cref="WheelRig.BuildAll"/> under the four mounts <c>rodas.FL</c> .. <c>RR</c> and
///   sets <c>rodas.rodasAnimator</c> = <see cref="WheelRig.AddAnimator"/>(an ancestor of the mounts); <c>rodaPadrao</c>
///   is a wheel id 0..82, <c>posRodaFrenteInit</c> / <c>posRodaTrasInit</c> are best 0 (the mount's own place);</item>
/// <item>puts one <c>posSons</c> marker per box, named as <see cref="SoundBoxCatalogue.Names"/> (<see cref="AddSoundMarkers"/>);</item>
/// <item>runs <see cref="SkinUv.Apply"/> on its body meshes with the car's bounds (paint vertices get skin and decal UVs);</item>
/// <item>gives the flags <see cref="FlagTextures.CreateMaterial"/>; the linings use the "Zul/Lining" shader (their
///   "_MainTex" comes from the lining textures); <c>ronco.roncoInicial</c> is an engine sound 0..15.</item>
/// </list>
/// The scene that holds cars adds the wheel catalogue with <see cref="AddWheelCatalogue"/>.
/// </summary>
public static class CarCatalogue
{
    /// <summary>
    /// Fills a car's catalogue fields for its model (<c>carro.idCarro</c> must be set): the wheel and
    /// engine-sound names, the speaker-box and cone textures, the interior, lining and decal textures,
    /// the skins of the model and its police / ambulance flags.
    /// </summary>
    public static void Apply(Carro car)
    {
        ArgumentNullException.ThrowIfNull(car);
        int id = car.carro.idCarro;
        var so = car.scriptableObj;
        so.rodasInstance.nomeRodas = CatalogueKeys.WheelNames();
        so.roncosInstance.nomeRoncos = CatalogueKeys.EngineSoundNames();
        so.texturasCaixaSom.texturaReference = CatalogueKeys.SpeakerColourReferences();
        so.texturasCaixaSom.altoFalanteReference = CatalogueKeys.ConeReferences();
        car.texturaCarro.texturaCarroReference = CatalogueKeys.InteriorReferences();
        car.texturaCarro.texturaForroReference = CatalogueKeys.LiningReferences();
        car.texturaCarro.texturaDecalqueReference = CatalogueKeys.DecalReferences();
        car.carroSkin.skinsTextura = CatalogueKeys.SkinReferences(id);
        car.carroSkin.policia = SkinTable.IsPolice(id);
        car.carroSkin.ambulancia = SkinTable.IsAmbulance(id);
    }

    /// <summary>Adds the scene's wheel catalogue (<see cref="RodasController"/> with the 83 wheel meshes) to <paramref name="host"/>.</summary>
    public static RodasController AddWheelCatalogue(GameObject host)
    {
        var c = host.AddComponent<RodasController>();
        c.meshSkinsRodas.rodas = CatalogueKeys.WheelReferences();
        return c;
    }

    /// <summary>
    /// One <c>posSons</c> marker per sound box under <paramref name="parent"/>, named as the boxes, each
    /// placed by <paramref name="place"/> (local position, Euler angles, scale); the markers go into the
    /// car's <c>sonsCarro.posSons</c> in order.
    /// </summary>
    public static List<Transform?> AddSoundMarkers(Carro car, Transform parent, Func<int, (Vector3 Position, Vector3 Euler, Vector3 Scale)> place)
    {
        var list = new List<Transform?>();
        for (int n = 0; n < SoundBoxCatalogue.Count; n++)
        {
            var m = new GameObject(SoundBoxCatalogue.Names[n]);
            m.Transform.SetParent(parent, false);
            var (p, e, s) = place(n);
            m.Transform.LocalPosition = p;
            m.Transform.LocalEulerAngles = e;
            m.Transform.LocalScale = s;
            list.Add(m.Transform);
        }
        car.sonsCarro.posSons = list;
        return list;
    }
}
