namespace DockyardHaul.Game;

/// <summary>
/// The initialisation step that the menu, selection and gameplay scenes run on their start while the progress
/// has not been loaded in this process, and its shorter variants used before reading the progress.
/// </summary>
public static class ProgressInitialization
{
    /// <summary>Makes sure the record exists, loads it, saves it (so the store holds all six keys) and marks the process initialised.</summary>
    public static void Run()
    {
        LoadAndSave();
        GameMannager.Instance.Initialized = true;
    }

    /// <summary>Runs <see cref="Run"/> only when the progress has not been loaded in this process yet.</summary>
    public static void RunOnce()
    {
        if (!GameMannager.Instance.Initialized) Run();
    }

    /// <summary>Steps 1 to 3: ensure the record, load it, save it.</summary>
    public static UserData LoadAndSave()
    {
        var data = Load();
        data.SaveData();
        return data;
    }

    /// <summary>Steps 1 and 2: ensure the record and load it.</summary>
    public static UserData Load()
    {
        UserData.Instance = new UserData();
        var data = UserData.Instance;
        data.LoadProgress();
        return data;
    }
}
