namespace SwoleSprint.Content.Levels;

/// <summary>The level files of the game: "Level01.json" to "Level24.json" in one folder, found by build index only.</summary>
public sealed class LevelLibrary(string folder)
{
    public const int FirstLevel = 1;
    public const int LastLevel = 24;

    /// <summary>The files shipped beside the program.</summary>
    public static LevelLibrary Shipped { get; } = new(Path.Combine(AppContext.BaseDirectory, "Levels"));

    public string Folder { get; } = folder;

    public static string FileName(int index) => $"Level{index:00}.json";

    public string PathOf(int index)
    {
        if (index < FirstLevel || index > LastLevel)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Levels are {FirstLevel} to {LastLevel}.");
        return Path.Combine(Folder, FileName(index));
    }

    readonly Dictionary<int, (string Name, byte[] Bytes)> _given = new();

    /// <summary>The same library with level <paramref name="index"/> played from <paramref name="bytes"/> (a file from anywhere) instead of its own file.</summary>
    public LevelLibrary With(int index, string name, byte[] bytes)
    {
        PathOf(index);
        var library = new LevelLibrary(Folder);
        foreach (var (i, f) in _given) library._given[i] = f;
        library._given[index] = (name, bytes);
        return library;
    }

    /// <summary>The file name level <paramref name="index"/> is read under.</summary>
    public string NameOf(int index) => _given.TryGetValue(index, out var f) ? f.Name : FileName(index);

    /// <summary>Reads and checks one level's file; a bad file throws <see cref="LevelFileException"/>.</summary>
    public LevelFile Load(int index) =>
        _given.TryGetValue(index, out var f) ? LevelFileReader.Read(f.Bytes, f.Name) : LevelFileReader.ReadFile(PathOf(index));
}
