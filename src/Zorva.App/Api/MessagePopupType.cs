namespace Zorva.App.Api;

/// <summary>The kinds of message popup, by the same values as the message canvas's own kinds.</summary>
public enum MessagePopupType
{
    Normal = 0,
    ServerError = 1,
    Error = 2,
    ForceUpdate = 3,
    Album = 4,
    NoMoveAlbum = 5,
    TextureLoad_Missing = 6,
    Maintenance = 7,
}
