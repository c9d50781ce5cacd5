/*
 * Builds the whole game scene through TableFixture and checks it from outside. One test walks the
 * components by reflection and collects the reference fields still unset. The other follows a
 * single scene through disabling a component and destroying the scene, so the order of its steps
 * matters.
 */
using System.Collections;
using System.Reflection;
using Klondike.Platform;

namespace Klondike.Tests.Platform;

public class SceneWiringTests
{
    /// <summary>References a component may go without, and why.</summary>
    private static readonly HashSet<string> Optional =
    [
        // The adapter is chosen at run time, after consent, and only when advertising is on.
        "AdManager.adBehaviour",
        "AdManager.adComponentType",
        // A particle element takes its texture or, without one, a sprite; ours have textures.
        "UIParticleSystem.particleSprite",
    ];

    [Fact]
    public void Every_reference_of_every_component_is_wired_by_the_composition_root()
    {
        var f = TableFixture.Create();
        var missing = new List<string>();
        foreach (var component in f.Scene.Components)
        {
            foreach (var field in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                var type = field.FieldType;
                if (type.IsValueType || type == typeof(string)) continue;
                // The name starts with the runtime type, even for an inherited field, so an entry
                // in Optional must name the concrete component.
                var name = component.GetType().Name + "." + field.Name;
                if (Optional.Contains(name)) continue;
                var value = field.GetValue(component);
                // The && binds tighter than the ||: null is missing for any reference type, but
                // emptiness counts only for arrays, so an empty List passes.
                if (value == null || value is ICollection { Count: 0 } && type.IsArray) missing.Add(name);
            }
        }
        Assert.Empty(missing.Distinct());
    }

    [Fact]
    public void A_disabled_component_stops_its_routines_and_the_ended_scene_destroys_every_component()
    {
        var f = TableFixture.Create();
        var gm = f.Table.GameManager;
        var ran = 0;
        var handle = gm.InvokeAction(() => ran++, 0.5f);
        gm.Enabled = false;
        // One second passes the 0.5 s delay, so an action still scheduled would have run here.
        f.Driver.Step(1f);
        Assert.Equal(0, ran);
        Assert.False(handle.IsRunning);
        gm.Enabled = true;

        Assert.False(f.Table.Statistics.IsDestroyed);
        Assert.NotNull(f.Scene.Single<global::Klondike.Ads.AdManager>());
        f.Scene.Destroy();
        Assert.True(f.Table.Statistics.IsDestroyed);
        Assert.Null(f.Scene.Single<global::Klondike.Ads.AdManager>());
    }
}
