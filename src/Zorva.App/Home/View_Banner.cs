/*
 * Shows one banner record and routes its tap by link type, to the browser or to the book's detail.
 * SetDisp may run again on a recycled item, replacing the record that the next tap reads.
 */
using Zorva.App.Books;
using Zorva.App.Frame;
using Zorva.Engine.Scene;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Home;

/// <summary>One banner of the carousel: its picture, and a tap that opens its book or its web page.</summary>
public sealed class View_Banner : Component
{
    public SubCanvasCtr? Ctr_SubCanvas;
    public TextureGet_Home? TextureGet;
    public Button? _button;
    public ListData_Banner? _data;

    public void SetDisp(ListData_Banner data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        Bind();
        // Clears the previous picture before loading, so a reused item does not keep showing
        // another banner's image.
        TextureGet?.Set_Texture(data.Texture_URL);
        if (_button is not null)
            _button.Interactable = data.Link.Length > 0;
    }

    public void OnClick_Banner()
    {
        if (_data is null || _data.Link.Length == 0)
            return;
        switch (_data.Link_Type)
        {
            case ListData_Banner.LinkType.web:
                Host.Application.OpenUrl(_data.Link);
                break;
            case ListData_Banner.LinkType.book:
                BookDetail.Open(Host, _data.Link);
                break;
        }
    }

    protected override void Awake() => Bind();

    /// <summary>
    /// Runs from Awake or SetDisp, whichever comes first; the found button then acts as the guard
    /// against adding the click listener twice.
    /// </summary>
    private void Bind()
    {
        if (_button is not null)
            return;
        TextureGet ??= GetComponent<TextureGet_Home>();
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick_Banner);
    }
}
