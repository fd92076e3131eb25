namespace Ferrox;

/// <summary>Listener of <see cref="StoreManager.coinsUpdatedEvent"/>: called after every change of the coin balance.</summary>
public delegate void CoinsUpdateStatus();
