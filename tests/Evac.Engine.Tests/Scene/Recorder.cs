using System.Collections;
using Evac.Engine;

namespace Evac.Engine.Tests.Scene;

/// <summary>A list of lines that copies of a template share: it has no parameterless constructor, so instantiation keeps the reference.</summary>
public sealed class Journal(int capacity = 16) : List<string>(capacity);

/// <summary>A behaviour that writes every callback it gets into a shared journal as "name.Callback".</summary>
public class Recorder : Behaviour
{
    public Journal journal = new();
    public Action<Recorder>? onUpdate;

    void Note(string what) => journal.Add(Name + "." + what);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");

    protected internal override void Update()
    {
        Note("Update");
        onUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

public sealed class Runner : Behaviour
{
    public Journal journal = new();

    public IEnumerator Wait(object? wait, string label)
    {
        journal.Add(label + ":start@" + Time.FrameCount);
        yield return wait;
        journal.Add(label + ":resumed@" + Time.FrameCount);
    }

    public IEnumerator Loop(string label)
    {
        while (true)
        {
            journal.Add(label + "@" + Time.FrameCount);
            yield return null;
        }
    }
}
