using System.Text.Json.Serialization;

namespace LastShell.Game.records;

/// <summary>
/// The record files' JSON, written and read by code made at build time: reflection over the record's types would
/// emit code at run time, some megabytes of memory when the first match of a run is saved.
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(MatchRecord))]
internal sealed partial class MatchRecordJson : JsonSerializerContext;
