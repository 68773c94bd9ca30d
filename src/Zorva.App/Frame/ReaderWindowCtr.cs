using Zorva.App.State;
using Zorva.Engine.Scene;

namespace Zorva.App.Frame;

/// <summary>Keeps the window's full screen and the reader's setting in step, whichever of them changes (the page or F11).</summary>
public sealed class ReaderWindowCtr : Component
{
    private ReaderSettings? _seen;
    private int _version;
    private bool _shown;

    protected override void Update()
    {
        var reader = GameData.Reader;
        var window = Host.Window;
        // A window opens windowed: full screen before the first look is the reader's F11 during the start, kept.
        if (_seen is null && window.FullScreen && !reader.FullScreen)
        {
            _seen = reader;
            _version = reader.Version;
            _shown = false;
        }
        if (!ReferenceEquals(reader, _seen) || reader.Version != _version)
        {
            _seen = reader;
            _version = reader.Version;
            window.FullScreen = reader.FullScreen;
            _shown = window.FullScreen;
            return;
        }
        if (window.FullScreen == _shown)
            return;
        // Switched by the window's own key: the setting follows and is kept for the next start.
        _shown = window.FullScreen;
        reader.FullScreen = _shown;
        reader.Touch();
        _version = reader.Version;
        SaveDataManager.SaveData_Save();
    }
}
