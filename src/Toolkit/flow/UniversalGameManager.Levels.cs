namespace Pavo.Toolkit.Flow;

public sealed partial class UniversalGameManager
{
    /// <summary>Puts level <paramref name="level"/> into the world: a copy of its template, or its scene loaded on top.</summary>
    public void Loading(int level)
    {
        if (LevelStoreType == LevelStoringType.Prefabs)
        {
            var template = LoadCustomLevel ? CustomLevelPref : TemplateFor(level);
            if (!template)
            {
                Log.Error("[UniversalGameManager] No level template to create for level " + level + ".");
                return;
            }
            var parent = PrefabParent ? PrefabParent.Transform : null;
            Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
            return;
        }
        if (LevelStoreType == LevelStoringType.Scenes && AdditiveScenes)
        {
            string name = LoadCustomLevel ? GetCustomLevelSceneName() : GetLevelSceneNameByIndex(LevelIndex(level));
            if (name.Length == 0)
            {
                Log.Error("[UniversalGameManager] Target scene name is empty.");
                return;
            }
            SceneManager.For(GameObject.World).LoadSceneAsync(name, LoadSceneMode.Additive);
        }
        // One scene per level: the level is the scene already loaded.
    }

    /// <summary>Optionally stores <paramref name="level"/>, then loads the scene that will show it.</summary>
    private void SetAndLoad(int level, bool writeToDatabase)
    {
        if (writeToDatabase)
        {
            var entry = LevelEntry();
            if (entry is not null)
            {
                entry.Set(level);
                DatabaseHolder!.SaveToJson();
            }
        }

        string name, emptyError;
        if (LevelStoreType != LevelStoringType.Scenes || AdditiveScenes)
        {
            name = GetMainMenuName();
            emptyError = "[UniversalGameManager] MainMenu scene name is empty.";
        }
        else
        {
            name = LoadCustomLevel ? GetCustomLevelSceneName() : GetLevelSceneNameByIndex(LevelIndex(level));
            emptyError = "[UniversalGameManager] Target scene name is empty.";
        }
        if (name.Length == 0)
        {
            Log.Error(emptyError);
            return;
        }
        SceneManager.For(GameObject.World).LoadScene(name);
    }

    private GameObject? TemplateFor(int level)
    {
        int count = LevelsPrefs?.Count ?? 0;
        int index = Math.Min(level, count) - 1;
        return index >= 0 ? LevelsPrefs![index] : null;
    }

    /// <summary>The 0-based list index of a level: past the end the last level plays again.</summary>
    private int LevelIndex(int level)
    {
        if (level <= 0)
            return 0;
        int n = GetLevelCount();
        if (n == 0)
            n = 1;
        return Math.Min(level, n) - 1;
    }

    private int GetLevelCount() => _levelsScenePaths?.Count ?? 0;

    private string GetMainMenuName() => SceneNameFromPath(_mainMenuPath);

    private string GetCustomLevelSceneName() => SceneNameFromPath(_customLevelScenePath);

    private string GetLevelSceneNameByIndex(int idx)
    {
        if (_levelsScenePaths is null || idx < 0 || idx >= _levelsScenePaths.Count)
            return "";
        return SceneNameFromPath(_levelsScenePaths[idx]);
    }

    /// <summary>The scene name of a scene path: the text after the last "/" and before the extension.</summary>
    internal static string SceneNameFromPath(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return "";
        int s = path.LastIndexOf('/');
        int d = path.LastIndexOf('.');
        if (d < 0 || d < s)
            d = path.Length;
        return path.Substring(s + 1, d - s - 1);
    }
}
