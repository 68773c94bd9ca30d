namespace Zorva.Engine.Sdk;

/// <summary>Install attribution: named events with text values, tied to the app's own user id.</summary>
public interface IAttribution
{
    /// <summary>Sets the store package id the events belong to.</summary>
    void SetAppId(string appId);

    /// <summary>Starts the facility with the developer key and the name of the object that receives its callbacks.</summary>
    void Initialize(string developerKey, string callbackObjectName);

    /// <summary>Ties later events to the app's user id.</summary>
    void SetCustomerUserId(string customerUserId);

    /// <summary>Records a named event with its text values (possibly none).</summary>
    void TrackEvent(string name, IReadOnlyDictionary<string, string>? values = null);
}
