namespace Keel.Storage;

/// <summary>Keys are stored as UTF-8 text; a lone UTF-16 surrogate would turn into U+FFFD there, so two keys could merge.</summary>
internal static class StoreKey
{
    public static void Validate(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        for (int i = 0; i < key.Length; i++)
        {
            if (char.IsHighSurrogate(key[i]) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1])) i++;
            else if (char.IsSurrogate(key[i]))
                throw new ArgumentException($"Preference key contains an unpaired surrogate at index {i}; use valid Unicode text.", nameof(key));
        }
    }
}
