using System.Text.Json.Serialization;

namespace Veltrano.Quorvex;

/// <summary>
/// The JSON the game writes and reads with the serializer (the analytics lines, the text tables),
/// described at build time: the release is compiled ahead of time and cannot make serializers at
/// run time. An analytics parameter may be any of the plain values listed here or a nested map.
/// </summary>
[JsonSerializable(typeof(Dictionary<string, object>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(uint))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
internal sealed partial class GameJson : JsonSerializerContext;
