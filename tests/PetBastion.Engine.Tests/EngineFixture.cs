using PetBastion.Testing;

namespace PetBastion.Engine.Tests;

/// <summary>Gives every test a fresh world with exceptions surfacing instead of being logged.</summary>
public abstract class EngineTest : FreshProcessTest
{
}
