using Zul.Platform.UI;

namespace Zul.Content.Gameplay;

// The panels over the HUD: leaving the game, and running out of fuel.
public sealed partial class GameplayHud
{
    /// <summary>Shows the exit panel, as the back key does.</summary>
    public void MostrarSair()
    {
        Hub.MostrarBannerExit();
        if (Hub.painelSairGame is { } p && p.IsAlive()) p.SetActive(true);
    }

    /// <summary>"No": the exit panel closes and the banner comes back.</summary>
    public void FecharSair()
    {
        if (Hub.painelSairGame is { } p && p.IsAlive()) p.SetActive(false);
        Hub.EsconderBannerExit();
    }

    /// <summary>
    /// The refuel button: tags the "gasolina" reward and asks for the advert. Until the game has its
    /// advert networks nothing will grant the reward, so the tank is filled through the reward's
    /// own operation straight away.
    /// </summary>
    public void AbastecerPorAds()
    {
        Hub.AbastecerPorAds();
        Log.Info("Rewarded ad not available: granting the fuel reward directly");
        Hub.AbastecerPorAdsDpsDoAds();
    }

    public void FecharGasolina()
    {
        if (Hub.painelGasolinaADS is { } p && p.IsAlive()) p.SetActive(false);
    }

    void BuildPaineis()
    {
        var t = canvasPaineis.Transform;
        var meio = new Vector2(0.5f, 0.5f);
        var botao = new Vector2(300f, 112f);

        // Leaving the game.
        var sair = HudWidgets.Cover(t, "painelSairGame", new Color(0.02f, 0.04f, 0.09f, 0.55f), blocks: true);
        Reg(sair.GameObject);
        var cartao = HudWidgets.Card(sair.Transform, "Cartao");
        cartao.Rt().At(meio, Vector2.Zero, new Vector2(820f, 400f));
        var pergunta = UiBuilder.LocalisedLabel(cartao.Transform, "Pergunta", "menu.exit_question", 44f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        pergunta.Rt().Stretch(40f, 170f, 40f, 40f);
        pergunta.AutoShrink = true;
        var sim = Reg(HudWidgets.PillButton(cartao.Transform, "bntSairSim", UiSprites.Check, "common.yes", Hub.Sair, botao, ButtonStyle.Danger, localised: true));
        sim.Rt().At(new Vector2(0.5f, 0f), new Vector2(-170f, 100f), botao);
        HudWidgets.KeyHint(sim, HudKeyMap.Hint("confirm"));
        var nao = Reg(HudWidgets.PillButton(cartao.Transform, "bntSairNao", UiSprites.Back, "common.no", FecharSair, botao, ButtonStyle.Light, localised: true));
        nao.Rt().At(new Vector2(0.5f, 0f), new Vector2(170f, 100f), botao);
        HudWidgets.KeyHint(nao, HudKeyMap.Hint("close"));
        Hub.painelSairGame = sair.GameObject;
        Hide(sair);

        // Out of fuel: a rewarded advert fills the tank with 20 litres.
        var gas = HudWidgets.Cover(t, "painelGasolinaADS", new Color(0.02f, 0.04f, 0.09f, 0.4f), blocks: true);
        Reg(gas.GameObject);
        var cg = HudWidgets.Card(gas.Transform, "Cartao");
        cg.Rt().At(meio, Vector2.Zero, new Vector2(820f, 430f));
        var icone = UiBuilder.Image(cg.Transform, "Icone", UiSprites.FuelPump, UiTheme.Danger);
        icone.PreserveAspect = true;
        icone.Rt().At(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(110f, 110f));
        var titulo = UiBuilder.Label(cg.Transform, "Titulo", "Out of fuel", 44f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        titulo.Rt().At(new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(740f, 60f));
        var detalhe = UiBuilder.Label(cg.Transform, "Detalhe", "Watch an ad for 20 litres", 28f, new Color(1f, 1f, 1f, 0.8f), TextAnchor.MiddleCenter);
        detalhe.Rt().At(new Vector2(0.5f, 1f), new Vector2(0f, -242f), new Vector2(740f, 40f));
        var abastecer = Reg(HudWidgets.PillButton(cg.Transform, "bntAbastecerAds", UiSprites.AdVideo, "shop.refuel", AbastecerPorAds, new Vector2(360f, 112f), ButtonStyle.Success, localised: true));
        abastecer.Rt().At(new Vector2(0.5f, 0f), new Vector2(-130f, 96f), new Vector2(360f, 112f));
        HudWidgets.KeyHint(abastecer, HudKeyMap.Hint("confirm"));
        var fechar = Reg(HudWidgets.PillButton(cg.Transform, "bntFecharGasolina", UiSprites.Close, "common.close", FecharGasolina, new Vector2(240f, 112f), ButtonStyle.Light, localised: true));
        fechar.Rt().At(new Vector2(0.5f, 0f), new Vector2(200f, 96f), new Vector2(240f, 112f));
        HudWidgets.KeyHint(fechar, HudKeyMap.Hint("close"));
        Hub.painelGasolinaADS = gas.GameObject;
        Hide(gas);
    }
}
