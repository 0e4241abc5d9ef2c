namespace Zul.Game.Vehicles;

/// <summary>
/// A drivable car: owns its customisable parts and their saved state. The last car created is the
/// current one until another takes over through <see cref="SetInstance(Carro)"/>.
/// </summary>
public sealed partial class Carro : Behaviour
{
    static Carro? instance;

    /// <summary>The current car, or null when there is none (or it went with its scene).</summary>
    public static Carro? Instance => instance.IsAlive() ? instance : null;

    public override void Awake()
    {
        instance = this;
    }

    /// <summary>Makes <paramref name="value"/> the current car.</summary>
    public void SetInstance(Carro value)
    {
        instance = value;
    }

    /// <summary>Makes this car the current car.</summary>
    public void SetInstance() => SetInstance(this);

    /// <summary>This renderer's own copy of material <paramref name="index"/>, or null.</summary>
    internal static Material? Mat(Renderer? r, int index)
    {
        if (!r.IsAlive() || (uint)index >= (uint)r.MaterialCount) return null;
        return index == 0 ? r.Material : r.Materials[index];
    }

    /// <summary>Red, green and blue of a colour.</summary>
    public static Vector3 ConvertColorToVector3(Color cor) => new(cor.R, cor.G, cor.B);

    public void Init()
    {
    }

    public void AtivarAnimatorRodas()
    {
    }

    public void DesativarAnimatorRodas()
    {
    }

    public void LimparOperationHadlesDaMemoria()
    {
    }

    public void MudarTracao(int numTracao)
    {
    }

    public void MudarTracaoAplicar()
    {
    }

    public void Retrovisor(bool value)
    {
    }

    public void RetrovisorAplicar()
    {
    }

    public void SetTargetCamera()
    {
    }

    public void EsconderCabeca()
    {
    }

    public void MostrarCabeca()
    {
    }

    public void LigarDesligarShaderCarro(bool value)
    {
    }

    public void MudarCorCarro()
    {
    }

    public void MudarCorCarroAplicar()
    {
    }

    public void ObjectTextureLoadDone(LoadHandle<Texture> handle)
    {
    }

    public void MudarCorVidro()
    {
    }

    public void MudarCorVidroAplicar()
    {
    }

    public void ColocarTexturaCarro(int value)
    {
    }

    public void ColocarTexturaCarroAplicar()
    {
    }

    public void ObjectTextureCarro(LoadHandle<Texture> handle)
    {
    }

    public void ObjectTextureForro(LoadHandle<Texture> handle)
    {
    }

    public void ColocarDecalqueCarro(int value)
    {
    }

    public void ColocarDecalqueCarroAplicar()
    {
    }

    public void ObjectTextureDecalqueCarro(LoadHandle<Texture> handle)
    {
    }

    public void MudarCorDecalqueCarro()
    {
    }

    public void MudarCorDecalqueCarroAplicar()
    {
    }

    public void InstalarBandeiraFr(bool value)
    {
    }

    public void InstalarBandeiraFrAplicar()
    {
    }

    public void InstalarBandeiraFl(bool value)
    {
    }

    public void InstalarBandeiraFlAplicar()
    {
    }

    public void NumBandeira(int value)
    {
    }

    public void NumBandeiraAplicar()
    {
    }

    public void MudarRodaCarro(int roda)
    {
    }

    public void MudarRodaCarroAplicar()
    {
    }

    public void ObjectMeshLoadDone(LoadHandle<Mesh> handle)
    {
    }

    public void MudarTamanhoRoda(int tamanho)
    {
    }

    public void MudarTamanhoRodaAplicar()
    {
    }

    public void TamanhoAro(float tamanho)
    {
    }

    public void TalaRoda(float value)
    {
    }

    public void PosicaoRodaCarroFrente(float posRoda)
    {
    }

    public void PosicaoRodaCarroTras(float posRoda)
    {
    }

    public void MudarCorRoda()
    {
    }

    public void MudarCorRodaAplicar()
    {
    }

    public void MudarSomPortaMala(int numSom)
    {
    }

    public void MudarSomPortaMalaAplicar()
    {
    }

    public void InstanciarCaixaDeSom()
    {
    }

    public void VerificarLonaSomCarro()
    {
    }

    public void MudarTexturaSomCarro(int numCor, string nomeMaterial)
    {
    }

    public void MudarTexturaSomCarroAplicar()
    {
    }

    public void ObjectTextureCorCaixaLoadDone(LoadHandle<Texture> handle)
    {
    }

    public void ObjectTextureCorCornetaLoadDone(LoadHandle<Texture> handle)
    {
    }

    public void ObjectTextureCorTwisterLoadDone(LoadHandle<Texture> handle)
    {
    }

    public void ObjectTextureAltoFalanteLoadDone(LoadHandle<Texture> handle)
    {
    }

    public void LedSomCarro(bool ledSomCarroLigado)
    {
    }

    public void LedSomCarroAplicar()
    {
    }

    public void AtivarMeshRenderLedSom()
    {
    }

    public void DesativarMeshRenderLedSom()
    {
    }

    public void LedRGBOnOff()
    {
    }

    public void DesativarRGBLedSom()
    {
    }

    public void ChangerColorLedsSom(Color cor)
    {
    }

    public void NeonCarro(bool neonCarroLigado)
    {
    }

    public void NeonCarroAplicar()
    {
    }

    public void OscilarNeonCarro()
    {
    }

    public void ChangerColorNeonCarro(Color neon)
    {
    }

    public void MudarRonco(int value)
    {
    }

    public void MudarRoncoAplicar()
    {
    }

    public void InstanciarRoncoCarro()
    {
    }

    public void AbafarSom()
    {
    }

    public void DesabafarSom()
    {
    }

    public void AbrirFecharPortaFL(bool value)
    {
    }

    public void AbrirFecharPortaFR(bool value)
    {
    }

    public void AbrirFecharPortaRL(bool value)
    {
    }

    public void AbrirFecharPortaRR(bool value)
    {
    }

    public void AbrirFecharPortas(int porta)
    {
    }

    public void AbrirFecharPortasFrenteOficina(bool value)
    {
    }

    public void AbrirFecharPortasTrasOficina(bool value)
    {
    }

    public void RegularVidros(int vidro, float value)
    {
    }

    public void AbrirCapoCarro()
    {
    }

    public void LigarLimpadorVidro()
    {
    }

    public void AbrirTetoSolar()
    {
    }

    public void AbrirCapota()
    {
    }

    public void AbrirCapotaAplicar()
    {
    }

    public void AbrirAerofolio()
    {
    }

    public void AbrirAerofolioAplicar()
    {
    }

    public void AbrirFecharLona()
    {
    }

    public void AbrirFecharLonaAplicar()
    {
    }

    public void AbrirPortaMala(float value)
    {
    }

    public void EfeitoMudar(string qual)
    {
    }

    public void MudarForroPortaFrente(int numForro)
    {
    }

    public void MudarForroPortaFrenteAplicar()
    {
    }

    public void MudarForroPortaTras(int numForro)
    {
    }

    public void MudarForroPortaTrasAplicar()
    {
    }

    public void EngateCarro(bool engateCarroInstalar)
    {
    }

    public void EngateCarroAplicar()
    {
    }

    public void ControleSujeiraCarro()
    {
    }

    public void SujarCarro()
    {
    }

    public void LigarGiroFlex(int value)
    {
    }
}
