using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Scene;

namespace Zorva.App.Albums;

/// <summary>The still album; for now the hand-over fields that the book page sets before opening it.</summary>
public sealed class AlbumCtr : Component
{
    /// <summary>The title's characters, as the book record lists them.</summary>
    public static JsonNode CharacterJson { get => SessionState.Current.Album_CharacterJson; set => SessionState.Current.Album_CharacterJson = value; }

    /// <summary>The character whose stills open first.</summary>
    public static string Choice_Character_ID { get => SessionState.Current.Album_Choice_Character_ID; set => SessionState.Current.Album_Choice_Character_ID = value; }
}
