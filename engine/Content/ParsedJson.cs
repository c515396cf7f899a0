using System.Text.Json;

namespace Vantrel.Engine;

/// <summary>A JSON document parsed from a file's text (its elements point into <see cref="Text"/>); read only, never disposed.</summary>
internal sealed record ParsedJson(JsonDocument Document, ReadOnlyMemory<byte> Text);
