using System.Text.Json;
using System.Text.Json.Nodes;

namespace Backend;

/// <summary>The reply envelope of every backend call.</summary>
public static class Envelope
{
    public const string InvalidAccessToken = "invalid_access_token";
    public const string InvalidRequest = "invalid_request";
    public const string InvalidKey = "invalid_key";
    public const string EmptyData = "empty_data";

    /// <summary>A success whose content is the one-field record {"data": value}.</summary>
    public static IResult Success(JsonNode? data) => Content(new JsonObject { ["data"] = data });

    /// <summary>A success whose content is the given reply record.</summary>
    public static IResult Content(JsonObject record) => Results.Text(new JsonObject
    {
        ["result"] = "success",
        ["message"] = "",
        ["content"] = record,
        ["error"] = "",
        ["error_description"] = "",
    }.ToJsonString(), "application/json", statusCode: 200);

    public static IResult Failure(string error, string description, int status = 400) => Results.Text(new JsonObject
    {
        ["result"] = "error",
        ["message"] = "",
        ["content"] = null,
        ["error"] = error,
        ["error_description"] = description,
    }.ToJsonString(), "application/json", statusCode: status);
}
