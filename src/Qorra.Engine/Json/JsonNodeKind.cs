namespace Qorra.Engine;

/// <summary>What a <see cref="JsonNode"/> holds. <see cref="Absent"/> is the value of a key or index that is not there.</summary>
public enum JsonNodeKind { Absent, Null, Object, Array, String, Number, Bool }
