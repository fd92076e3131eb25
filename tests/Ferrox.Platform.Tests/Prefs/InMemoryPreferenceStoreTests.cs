/*
 * Runs the inherited store contract against a new in-memory store.
 */
using Ferrox.Platform;

namespace Ferrox.Tests.Platform.Prefs;

public sealed class InMemoryPreferenceStoreTests : PreferenceStoreContract
{
    protected override IPreferenceStore Store { get; } = new InMemoryPreferenceStore();
}
