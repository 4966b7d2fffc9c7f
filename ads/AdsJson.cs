using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skyramp.Ads;

/// <summary>The ad layer's JSON shapes, read and written through generated code so a trimmed, native build keeps them.</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(Facade.AdSettings))]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class AdsJson : JsonSerializerContext;
