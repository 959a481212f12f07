using System.Text.Json.Serialization;

namespace Stuntway.Game.Ui;

/// <summary>The interface languages; the value is also the language's column in every text row.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<AvailableLanguage>))]
public enum AvailableLanguage
{
    English = 1,
    Spanish = 2,
    Dutch = 3,
    French = 4,
    Portuguese = 5,
    Italian = 6,
    Chinese = 7,
    Japanese = 8,
    Korean = 9,
    Russian = 10,
    Ukrainian = 11,
    Turkish = 12,
}
