namespace Morvane.Engine.Storage;

internal enum StoredKind
{
    Int,
    Float,
    String,
}

/// <summary>One value of the settings store; a key holds one kind at a time.</summary>
internal readonly record struct StoredValue(StoredKind Kind, int Int, float Float, string? Text)
{
    public static StoredValue Of(int value) => new(StoredKind.Int, value, 0, null);

    public static StoredValue Of(float value) => new(StoredKind.Float, 0, value, null);

    public static StoredValue Of(string value) => new(StoredKind.String, 0, 0, value);
}
