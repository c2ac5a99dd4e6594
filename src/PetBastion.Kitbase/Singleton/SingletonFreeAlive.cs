namespace PetBastion.Kitbase;

/// <summary>As <see cref="SingletonFree{T}"/>, and the object is kept across scene loads.</summary>
public abstract class SingletonFreeAlive<T> : SingletonFree<T> where T : SingletonFreeAlive<T>
{
    protected override bool SurvivesSceneLoads => true;
}
