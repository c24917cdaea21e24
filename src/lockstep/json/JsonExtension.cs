namespace Kelvane.Lockstep.Json;

/// <summary>JSON text as an extension of every object.</summary>
public static class JsonExtension
{
    public static string ToJson(this object? obj) => obj is null ? "null" : JsonUtil.ToJson(obj);
}
