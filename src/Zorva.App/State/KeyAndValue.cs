namespace Zorva.App.State;

/// <summary>A key with its value, as the label tables store them.</summary>
public class KeyAndValue<TKey, TValue>
{
    public KeyAndValue()
    {
    }

    public KeyAndValue(TKey key, TValue value)
    {
        this.key = key;
        this.value = value;
    }

    public TKey key { get; set; } = default!;
    public TValue value { get; set; } = default!;
}
