using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Skyramp.Platform.Text;

/// <summary>Reads JSON into a shape whose reader was generated at build time (the options' resolver), never found by reflection.</summary>
public static class JsonShapes
{
    public static T? Read<T>(string json, JsonSerializerOptions options) =>
        JsonSerializer.Deserialize(json, (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T)));
}
