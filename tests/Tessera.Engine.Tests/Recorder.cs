/*
 * Overrides the engine's hooks so that each call appends "tag.hook" to this component's own list,
 * which lets tests compare the order of calls.
 */
using Tessera.Engine.Core;

namespace Tessera.Engine.Tests;

/// <summary>A component that writes every hook it receives into a shared log.</summary>
public class Recorder : MonoBehaviour
{
    public List<string> log = new();
    /// <summary>
    /// Read at each call, so changing it after AddComponent leaves the entries for Awake and
    /// OnEnable as they were.
    /// </summary>
    public string tag = "r";

    private void Add(string hook) => log.Add($"{tag}.{hook}");
    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() => Add("Update");
    protected internal override void FixedUpdate() => Add("FixedUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
    /// <summary>
    /// A bool formats with a capital, giving "Pause(True)".
    /// </summary>
    protected internal override void OnApplicationPause(bool pause) => Add($"Pause({pause})");
    protected internal override void OnApplicationQuit() => Add("Quit");
}
