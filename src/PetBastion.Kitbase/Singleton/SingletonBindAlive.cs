namespace PetBastion.Kitbase;

/// <summary>As <see cref="SingletonBind{T}"/>, and the object is kept across scene loads.</summary>
public abstract class SingletonBindAlive<T> : SingletonBind<T> where T : SingletonBindAlive<T>
{
    protected override bool SurvivesSceneLoads => true;
}
