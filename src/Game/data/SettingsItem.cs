namespace Tesk;

/// <summary>One named value of a <see cref="Settings"/> asset.</summary>
public class SettingsItem<T>
{
    public string name = string.Empty;
    public T value = default!;
}

public sealed class StringItem : SettingsItem<string>
{
    public StringItem() => value = string.Empty;
}

public sealed class IntItem : SettingsItem<int>;

public sealed class FloatItem : SettingsItem<float>;
