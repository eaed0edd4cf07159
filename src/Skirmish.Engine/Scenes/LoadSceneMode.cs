/*
 * Tells SceneState.Load whether to destroy existing objects before building the scene.
 */
namespace Skirmish.Engine;

public enum LoadSceneMode { Single, Additive }
