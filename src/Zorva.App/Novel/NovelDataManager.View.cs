namespace Zorva.App.Novel;

// The reader's view: while the interface is hidden, nothing reads on.
public sealed partial class NovelDataManager
{
    private NovelViewCtr? _view;

    /// <summary>Whether the reader hid the interface to look at the picture.</summary>
    public bool InterfaceHidden => (_view ??= GetComponent<NovelViewCtr>())?.InterfaceHidden == true;
}
