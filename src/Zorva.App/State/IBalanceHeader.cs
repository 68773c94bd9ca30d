using Zorva.App.Api;
using Zorva.Engine.Json;

namespace Zorva.App.State;

/// <summary>The header's side of the item refresh: it shows the balances the refresh brings.</summary>
public interface IBalanceHeader
{
    void CallBackUserItemAPI(ServerRequestCtr.Api api, JsonNode? json);
}
