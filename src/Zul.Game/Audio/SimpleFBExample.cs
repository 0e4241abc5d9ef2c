using Zul.Platform.UI;

namespace Zul.Game.Audio;

/// <summary>A test of the file picker: opens one file and waits for it, showing the path.</summary>
public sealed class SimpleFBExample : Behaviour
{
    /// <summary>Extension of the files offered.</summary>
    public string Extension = "txt";

    public Text? Result;

    public override void Start()
    {
        if (Result is not null) Result.Value = "No file selected!";
    }

    public void OpenFile()
    {
        string path = FilePicker.OpenSingleFile("Open File", "", "", new ExtensionFilter(Extension, Extension));
        if (Result is not null) Result.Value = path.Length > 0 ? path : "<color=red>No file selected!</color>";
    }
}
