using Orvane.Scripting.Binding;

// The hot-fix module's part of the registration list (see src/Game/bindings/positions.md). The
// script environment registers it when this assembly is loaded, also after the environment started.
[assembly: ScriptBinding(typeof(HotFix_Orvane.UIComponents), 88)]
