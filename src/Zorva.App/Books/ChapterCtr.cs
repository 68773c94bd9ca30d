using Zorva.App.State;
using Zorva.Engine.Scene;

namespace Zorva.App.Books;

/// <summary>The book detail popup; for now the hand-over fields that other screens set before opening it.</summary>
public sealed class ChapterCtr : Component
{
    /// <summary>The book to show.</summary>
    public static string ID_Book { get => SessionState.Current.ID_Book; set => SessionState.Current.ID_Book = value; }

    /// <summary>The chapter page to open at (zero-based).</summary>
    public static int Start_Page_Index { get => SessionState.Current.Start_Page_Index; set => SessionState.Current.Start_Page_Index = value; }
}
