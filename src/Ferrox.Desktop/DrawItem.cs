using Ferrox.Platform.Core;

namespace Ferrox.Desktop;

/// <summary>One world renderer in drawing order: by sorting order, then by place in the hierarchy.</summary>
internal readonly record struct DrawItem(int Order, int Sequence, Component Renderer) : IComparable<DrawItem>
{
    public int CompareTo(DrawItem other) => Order != other.Order ? Order.CompareTo(other.Order) : Sequence.CompareTo(other.Sequence);
}
