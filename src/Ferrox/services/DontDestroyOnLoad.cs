using Ferrox.Platform.Core;

/// <summary>Keeps its object (with its root and everything under that) alive across scene loads, from its creation on.</summary>
public class DontDestroyOnLoad : Component
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(gameObject);
}
