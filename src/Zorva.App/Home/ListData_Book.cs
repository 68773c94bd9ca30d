/*
 * Holds one book of a home shelf as read-only values. Manager_Home.ShelvesOf calls From for each
 * object in a shelf's list, drops the results with an empty Book_ID, and the rest go to the
 * shelf's Presenter_Book.
 */
using Zorva.Engine.Json;

namespace Zorva.App.Home;

/// <summary>One cover on a shelf, as the home answer sends it.</summary>
public sealed class ListData_Book
{
    private readonly string _bookId;
    private readonly string _textureUrl;
    private readonly bool _flgNew;
    private readonly bool _flgPurchaseBook;
    private readonly bool _flgPurchased;
    private readonly bool _flgComingSoon;
    private readonly bool _flgPrologue;
    private readonly bool _flgFreeMark;

    /// <summary>
    /// The flags are all bool and From passes them by position, so reordering them would still
    /// compile but mix up the marks.
    /// </summary>
    public ListData_Book(string bookId, string textureUrl, bool flgNew = false, bool flgPurchase = false, bool flgPurchased = false,
        bool flgComingSoon = false, bool flgPrologue = false, bool flgFreeMark = false)
    {
        // Null becomes an empty string, so readers such as the Book_ID.Length check need no null
        // test.
        _bookId = bookId ?? "";
        _textureUrl = textureUrl ?? "";
        _flgNew = flgNew;
        _flgPurchaseBook = flgPurchase;
        _flgPurchased = flgPurchased;
        _flgComingSoon = flgComingSoon;
        _flgPrologue = flgPrologue;
        _flgFreeMark = flgFreeMark;
    }

    public string Book_ID => _bookId;
    public string Texture_URL => _textureUrl;
    public bool Flg_New => _flgNew;
    public bool Flg_Purchase => _flgPurchaseBook;
    public bool Flg_Purchased => _flgPurchased;
    public bool Flg_ComingSoon => _flgComingSoon;
    public bool Flg_Prologue => _flgPrologue;
    public bool Flg_FreeMark => _flgFreeMark;

    /// <summary>A cover from one entry of a shelf's <c>chp</c> array; missing or mistyped fields read as empty or false.</summary>
    public static ListData_Book From(JsonNode entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // For example, an entry with only id "b1" and new true gives Book_ID "b1", Flg_New true,
        // an empty Texture_URL and every other flag false. Note that "pur" feeds Flg_Purchase
        // while "op" feeds Flg_Purchased.
        return new ListData_Book(entry["id"].AsString(), entry["main_cover_file_url"].AsString(), entry["new"].AsBool(),
            entry["pur"].AsBool(), entry["op"].AsBool(), entry["cs"].AsBool(), entry["plg"].AsBool(), entry["include_free_chapter"].AsBool());
    }
}
