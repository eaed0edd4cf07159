/*
 * Wraps a scene name that converts implicitly to string; the constructor turns null into an empty
 * name, the setter stores null unchanged, and IsSet counts both as unset.
 */
namespace Skirmish.Game.Data;

/// <summary>A reference to a scene by name.</summary>
public sealed class SceneNameField
{
    public string sceneName = "";

    public SceneNameField() { }
    public SceneNameField(string sceneName) { this.sceneName = sceneName ?? ""; }

    public string SceneName
    {
        get => sceneName;
        set => sceneName = value;
    }

    public bool IsSet() => !string.IsNullOrEmpty(sceneName);

    public static implicit operator string(SceneNameField field) => field.sceneName;

    public override string ToString() => sceneName;
}
