namespace Zul.Platform.UI;

/// <summary>
/// Joins the UI to input and scripts in every host: the on-screen controls feed the named axes and
/// buttons, and scripts find UI elements by name.
/// </summary>
public sealed class TouchKitModule : IHostModule
{
    public int Order => 0; // after the input module, before the script runner starts

    public void Attach(IHost host)
    {
        VirtualInput.Clear();
        host.Engine.GetSystem<InputSystem>().Virtual = new TouchKitControls();
        ScriptRunner.ElementLocator = UiAutomation.Locate;
        ScriptRunner.ElementNames = UiAutomation.ElementNames;
    }

    sealed class TouchKitControls : IVirtualControls
    {
        public float GetAxis(string name) => VirtualInput.GetAxis(name);
        public bool GetButton(string name) => VirtualInput.GetButton(name);
    }
}
