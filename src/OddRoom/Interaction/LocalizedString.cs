namespace OddRoom.Interaction;

/// <summary>A text key as scenes store it; <see cref="value"/> is the text in the current language.</summary>
public struct LocalizedString
{
    public string key;

    public LocalizedString(string key) => this.key = key;

    public readonly string? value => LocalizationManager.GetInstance().GetLocalizedValue(key);

    public static implicit operator LocalizedString(string key) => new(key);

    public override readonly string ToString() => key;
}
