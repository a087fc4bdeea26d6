using System.Text.Json.Serialization;

namespace Zarvo.Korvane;

/// <summary>The egg bank's variant: whether it is on and how it prices.</summary>
public sealed record VxEggBankVariant
{
    public sealed record Pricing
    {
        [JsonPropertyName("isFlat")] public bool isFlat { get; init; } = true;
        [JsonPropertyName("value")] public int value { get; init; } = 600;
    }

    [JsonPropertyName("isEnabled")] public bool isEnabled { get; init; } = true;
    [JsonPropertyName("pricing")] public Pricing? pricing { get; init; } = new();
}

/// <summary>Energy values under test; a missing member means the caller's default applies.</summary>
public sealed class ChaliceTestData
{
    public int? chaliceCap { get; set; }
    public int? startingChaliceCount { get; set; }
    public int? chaliceRefreshDurationSeconds { get; set; }
    public Dictionary<string, int>? chaliceCostByLevelId { get; set; }
}
