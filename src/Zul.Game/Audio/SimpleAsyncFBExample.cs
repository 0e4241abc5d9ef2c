using Zul.Platform.UI;

namespace Zul.Game.Audio;

/// <summary>A test of the file picker: opens one file without waiting; the answer comes with the picker's completion.</summary>
public sealed class SimpleAsyncFBExample : Behaviour
{
    /// <summary>Extension of the files offered.</summary>
    public string Extension = "txt";

    public Text? Result;

    public override void OnEnable() => FilePicker.OpenFilesComplete += OnOpenFilesComplete;

    public override void OnDisable() => FilePicker.OpenFilesComplete -= OnOpenFilesComplete;

    public override void Start()
    {
        if (Result is not null) Result.Value = "No file selected!";
    }

    public void OpenFile() => FilePicker.OpenSingleFileAsync("Open File", "", "", new ExtensionFilter(Extension, Extension));

    void OnOpenFilesComplete(bool selected, string singleFile, string[] files)
    {
        if (Result is not null) Result.Value = selected ? singleFile : "<color=red>No file selected!</color>";
    }
}
