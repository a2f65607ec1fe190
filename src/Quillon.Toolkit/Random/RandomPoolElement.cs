namespace Quillon.Toolkit;

/// <summary>One entry of a weighted pool drawn by <see cref="RandomPoolUtils.DrawElementFromPool"/>.</summary>
[Serializable]
public class RandomPoolElement<T>
{
    /// <summary>The value the entry stands for.</summary>
    public T element = default!;

    /// <summary>Draw weight; entries with a weight below 1 are never drawn. Default 1.</summary>
    public int weight = 1;

    public RandomPoolElement()
    {
    }

    public RandomPoolElement(T element, int weight = 1)
    {
        this.element = element;
        this.weight = weight;
    }
}
