using Orvane.Scripting.Binding;
using Orvane.Scripting.Tests.Fixtures;

[assembly: ScriptBinding(typeof(Requester), 3)]
[assembly: ScriptBinding(typeof(StaticTools), 1)]
[assembly: ScriptBinding(typeof(Scheduler), 2)]
[assembly: ScriptBinding(typeof(Recorder), 5)]
[assembly: ScriptBinding(typeof(GlobalTool), 4, Exclude = new[] { nameof(GlobalTool.Hidden) })]
[assembly: ScriptBinding(typeof(Spot), 6)]
[assembly: ScriptBinding(typeof(System.Collections.Generic.Dictionary<string, int>), 7)]
