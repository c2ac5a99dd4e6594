namespace PetBastion.Kitbase;

/// <summary>As <see cref="SingletonResources{T}"/>, and the object is kept across scene loads.</summary>
public abstract class SingletonResourcesAlive<T> : SingletonResources<T> where T : SingletonResourcesAlive<T>
{
    protected override bool SurvivesSceneLoads => true;
}
