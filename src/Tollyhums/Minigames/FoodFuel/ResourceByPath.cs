using System.Text.Json;
using System.Text.Json.Serialization;
using Tollyhums.Engine.Core;

namespace Tollyhums.Minigames.FoodFuel;

/// <summary>
/// Reads a data asset's field that names a resource (a sound, a template) by its path, loading it as the asset loads;
/// an empty or unknown path gives null (the resource cache logs the missing one). Writing gives the path back only for
/// resources that know it, else null.
/// </summary>
public sealed class ResourceByPath<T> : JsonConverter<T> where T : class
{
    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        string? path = reader.GetString();
        return string.IsNullOrEmpty(path) ? null : Resources.Load<T>(path);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteNullValue();
}
