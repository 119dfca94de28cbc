using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarn.UI;

/// <summary>
/// Package descriptions' JSON metadata made at compile time: building it by reflection on the first read was the
/// largest part of the game's start-up.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(UiPackageDescription))]
internal sealed partial class UiPackageJsonContext : JsonSerializerContext;
