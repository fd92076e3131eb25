/*
 * Collect empties the three lists, walks the tree from the scene's roots and sorts the draw items,
 * while Walk files enabled components into the lists by type. The lists are reused, so a reference
 * kept from one frame shows the next frame's contents after another Collect.
 */
using Ferrox.Platform.Audio;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;

namespace Ferrox.Desktop;

/// <summary>
/// What one frame draws and plays, gathered in one walk of the scene after the frame's ticks: world renderers in
/// drawing order, the audio sources and the joysticks of active objects.
/// </summary>
internal sealed class SceneSnapshot
{
    /// <summary>
    /// The next draw item's place in the walk; List.Sort is unstable, so items of equal sorting
    /// order need it to be told apart.
    /// </summary>
    private int _sequence;

    public List<DrawItem> World { get; } = [];

    public List<AudioSource> AudioSources { get; } = [];

    public List<Joystick> Joysticks { get; } = [];

    public void Collect(Scene scene)
    {
        World.Clear();
        AudioSources.Clear();
        Joysticks.Clear();
        _sequence = 0;
        IReadOnlyList<GameObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
        World.Sort();
    }

    private void Walk(GameObject obj)
    {
        // Returning here leaves out the object's whole subtree, not just its own components.
        if (!obj.activeInHierarchy) return;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.enabled) continue;
            switch (c)
            {
                // A renderer without a sprite adds no item and uses up no sequence number.
                case SpriteRenderer s when s.sprite is not null:
                    World.Add(new DrawItem(s.sortingOrder, _sequence++, s));
                    break;
                case MeshRenderer m:
                    World.Add(new DrawItem(m.sortingOrder, _sequence++, m));
                    break;
                case ParticleEffect p when p.Particles.Count > 0:
                    World.Add(new DrawItem(p.sortingOrder, _sequence++, p));
                    break;
                case AudioSource a:
                    AudioSources.Add(a);
                    break;
                case Joystick j:
                    Joysticks.Add(j);
                    break;
            }
        }

        // Children follow their parent's own components: if a parent's only sprite is numbered 0,
        // its first child's is 1.
        IReadOnlyList<GameObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i]);
    }
}
