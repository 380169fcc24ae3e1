namespace LastShell.Engine.Core;

/// <summary>Scenes are built in code and loaded by name.</summary>
public static class SceneManager
{
    private static World W => World.Running;

    public static void LoadScene(string name) => W.LoadScene(name);
    public static string? ActiveSceneName => W.ActiveSceneName;
}
