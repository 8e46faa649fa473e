using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rendezvous.Content;

/// <summary>
/// The rows of every content file, as the JSON source generator reads them: no reflection at run
/// time, so the reader works ahead-of-time compiled too. Fields are camelCase in the files; the
/// reader checks each entry against these rows first, so an unknown field is refused by name.
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(LevelsFile))]
[JsonSerializable(typeof(LevelRow))]
[JsonSerializable(typeof(CharactersFile))]
[JsonSerializable(typeof(CharacterRow))]
[JsonSerializable(typeof(ChatsFile))]
[JsonSerializable(typeof(ChatRow))]
[JsonSerializable(typeof(StagesFile))]
[JsonSerializable(typeof(ShotRow))]
[JsonSerializable(typeof(SetsFile))]
[JsonSerializable(typeof(List<PropRow>))]
internal sealed partial class ContentJson : JsonSerializerContext;
