using System.Text.Json.Serialization;

namespace Oskerfell.Game.Localisation;

/// <summary>
/// The reader of language files, written at build time: the reflection-built reader made every new
/// process spend tens of milliseconds before the start screen inspecting these two types and
/// compiling accessors for them.
/// </summary>
[JsonSerializable(typeof(LocalisationData))]
internal sealed partial class LocalisationJsonContext : JsonSerializerContext;
