namespace PetBastion.Game.Battle;

/// <summary>
/// One object of a type found in the scene and kept while it lives; a scene without one (tests) is
/// searched at most once a frame, so a caller may ask for it on every shot.
/// </summary>
internal sealed class SceneSearch<T> where T : EngineObject
{
    private T? found;
    private int searchedFrame = -1;

    /// <summary>The scene's object, or null when it has none.</summary>
    public T? Find()
    {
        if (EngineObject.Exists(found))
            return found;
        if (searchedFrame == Time.frameCount)
            return null;
        searchedFrame = Time.frameCount;
        found = EngineObject.FindObjectOfType<T>();
        return found;
    }

    public void Reset()
    {
        found = null;
        searchedFrame = -1;
    }
}
