// The refusals a handler can list among its outcomes; each carries {"error": {"message": …}}.
global using BadRequestError = Microsoft.AspNetCore.Http.HttpResults.BadRequest<Zorva.Server.Endpoints.ErrorEnvelope>;
global using ConflictError = Microsoft.AspNetCore.Http.HttpResults.Conflict<Zorva.Server.Endpoints.ErrorEnvelope>;
global using NotFoundError = Microsoft.AspNetCore.Http.HttpResults.NotFound<Zorva.Server.Endpoints.ErrorEnvelope>;
global using StatusError = Microsoft.AspNetCore.Http.HttpResults.JsonHttpResult<Zorva.Server.Endpoints.ErrorEnvelope>;
