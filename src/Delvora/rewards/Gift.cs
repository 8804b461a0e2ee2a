using System.Text.Json.Serialization;
using Delvora.Workers;

namespace Delvora.Rewards;

/// <summary>A unit of reward: <see cref="nbr"/> workers of one kind, or <see cref="nbr"/> coins. A value: copied
/// whole wherever it is passed.</summary>
public record struct Gift
{
    [JsonConverter(typeof(JsonStringEnumConverter<GiftManager.Type>))]
    public GiftManager.Type type;

    public string name;

    public ulong nbr;

    /// <summary>Name of the gift's icon.</summary>
    public string sprite;

    /// <summary>Template of the worker kind; carried as data, filled in by the catalogue.</summary>
    [JsonIgnore]
    public Character? character;
}
