/*
 * Shows one book's data as a cover and opens that book's detail page on a tap. Awake fills the
 * references left unset and hooks up the tap, SetDisp switches the marks and keeps the data, and
 * OnClick_Book reads that data later. A part that was not found is skipped.
 */
using Zorva.App.Books;
using Zorva.Engine.Scene;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Home;

/// <summary>One cover on a shelf: its picture, the new / sale / coming-soon / purchased / free marks, and the tap that opens its book.</summary>
public sealed class View_Book : Component
{
    public GameObject? _objNew;
    public GameObject? _objPurchase;
    public GameObject? _objComingSoon;
    public GameObject? _objLabel;
    public GameObject? _objFree;
    public Button? _button;
    public TextureGet_Home? TextureGet;
    public ListData_Book? _data;

    public void SetDisp(ListData_Book data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        _objNew?.SetActive(data.Flg_New);
        _objPurchase?.SetActive(data.Flg_Purchase);
        _objComingSoon?.SetActive(data.Flg_ComingSoon);
        if (_button is not null)
            _button.Interactable = !data.Flg_ComingSoon;
        _objLabel?.SetActive(data.Flg_Purchased);
        // An empty URL requests nothing, so a cover used again keeps the picture it had.
        if (!string.IsNullOrEmpty(data.Texture_URL))
            TextureGet?.Set_Texture(data.Texture_URL);
        _objFree?.SetActive(data.Flg_FreeMark);
    }

    public void OnClick_Book()
    {
        // Covers a tap before SetDisp has run, and repeats the coming-soon rule for calls that do
        // not come through the button.
        if (_data is null || _data.Flg_ComingSoon)
            return;
        BookDetail.Open(Host, _data.Book_ID);
    }

    protected override void Awake()
    {
        _objNew ??= GameObject.Find("New");
        _objPurchase ??= GameObject.Find("Purchase");
        _objComingSoon ??= GameObject.Find("ComingSoon");
        _objLabel ??= GameObject.Find("Label");
        _objFree ??= GameObject.Find("Free");
        _button ??= GetComponent<Button>();
        TextureGet ??= GetComponent<TextureGet_Home>();
        _button?.OnClick.AddListener(OnClick_Book);
    }
}
