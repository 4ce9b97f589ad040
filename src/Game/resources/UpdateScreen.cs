using Orvane.Engine;
using Orvane.Gui;
using Orvane.Gui.Events;
using Orvane.Gui.Packages;

namespace Orlux;

/// <summary>
/// The resource update on the loading screen, drawn from the packaged "Loading" and "Common"
/// packages (and "Basic", which they use): the loading view's bar and status line show the download, the alert view asks the
/// player in a modal window. Safe to call from any thread; the screen changes on the main thread.
/// Disposing it removes the screen and the packages it added, so the hot-fix module loads its
/// packages afresh (from the new release when there is one).
/// </summary>
public sealed class UpdateScreen : IUpdatePrompt, IDisposable
{
    private static readonly string[] s_packages = ["fui/Basic", "fui/Common", "fui/Loading"];

    private readonly List<string> _addedPackages = [];
    private readonly GuiComponent _view;
    private readonly GuiProgressBar? _bar;
    private readonly GuiTextField? _status;
    private readonly Lock _gate = new();
    private UpdateProgress? _pending;
    private GuiWindow? _window;
    private GuiComponent? _alert;
    private TaskCompletionSource<bool>? _answer;
    private bool _disposed;

    private UpdateScreen(GuiRoot root)
    {
        foreach (var path in s_packages)
        {
            if (GuiPackage.GetByPath(path) is null)
            {
                GuiPackage.AddPackage(path);
                _addedPackages.Add(path);
            }
        }
        _view = (GuiComponent)GuiPackage.CreateObject("Loading", "LoadingView");
        _view.Name = "UpdateScreen";
        _view.MakeFullScreen();
        root.AddChild(_view);
        _bar = _view.GetChild("barLoading") as GuiProgressBar;
        _status = _view.GetChild("status") as GuiTextField;
        if (_bar is not null)
        {
            _bar.Value = 0;
        }
        if (_status is not null)
        {
            _status.Text = VerCheckLang.CheckResInfo;
        }
        if (_view.GetChild("version") is GuiTextField version)
        {
            version.Text = "Orvane " + Application.Version;
        }
    }

    /// <summary>Answer the download question with OK by itself, and give up on errors (unattended runs).</summary>
    public bool Unattended { get; init; }

    /// <summary>The message of the question on screen, or null.</summary>
    public string? Question { get; private set; }

    /// <summary>Text of the status line.</summary>
    public string? StatusText => _status?.Text;

    /// <summary>The bar's value, 0 to 100.</summary>
    public float BarValue => _bar?.Value ?? 0;

    /// <summary>Shows the screen on the attached Gui root (main thread).</summary>
    /// <exception cref="InvalidOperationException">No Gui root is attached.</exception>
    public static UpdateScreen Show(bool unattended = false)
        => new(GuiRoot.Instance ?? throw new InvalidOperationException("The update screen needs an attached Gui root.")) { Unattended = unattended };

    public Task<bool> Ask(string message, bool withCancel)
    {
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (Unattended)
        {
            EngineLog.Info($"Update: {(withCancel ? "accepted" : "gave up at")} \"{message.Replace('\n', ' ')}\"");
            answer.SetResult(withCancel);
            return answer.Task;
        }
        EngineRuntime.Post(() => ShowQuestion(message, withCancel, answer));
        return answer.Task;
    }

    public void Report(UpdateProgress progress)
    {
        lock (_gate)
        {
            var posted = _pending is not null;
            _pending = progress;
            if (posted)
            {
                return;
            }
        }
        EngineRuntime.Post(ApplyProgress);
    }

    /// <summary>Presses a button of the question on screen (the player's click); false when none is shown.</summary>
    public bool Answer(bool ok)
    {
        var button = _alert?.GetChild(ok ? "btnOK" : "btnCancel");
        if (button is null || _answer is null)
        {
            return false;
        }
        Close(ok);
        return true;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _answer?.TrySetResult(false);
        if (_window is not null)
        {
            (_window.Parent as GuiRoot)?.HideWindow(_window);
            _window.Dispose();
        }
        _view.Dispose();
        foreach (var path in _addedPackages)
        {
            GuiPackage.RemovePackage(path);
        }
    }

    private void ApplyProgress()
    {
        UpdateProgress progress;
        lock (_gate)
        {
            if (_pending is not { } p)
            {
                return;
            }
            progress = p;
            _pending = null;
        }
        if (_disposed)
        {
            return;
        }
        if (_bar is not null)
        {
            _bar.Value = progress.Fraction * 100f;
        }
        if (_status is not null)
        {
            _status.Text = progress.Text;
        }
    }

    private void ShowQuestion(string message, bool withCancel, TaskCompletionSource<bool> answer)
    {
        if (_disposed)
        {
            answer.TrySetResult(false);
            return;
        }
        _answer?.TrySetResult(false);
        _answer = answer;
        Question = message;
        var root = GuiRoot.Instance;
        if (root is null)
        {
            answer.TrySetResult(false);
            return;
        }
        if (_alert is null)
        {
            _alert = (GuiComponent)GuiPackage.CreateObject("Common", "AlertView");
            (_alert.GetChild("btnOK") as GuiObject)?.OnClick.Add(OnOK);
            (_alert.GetChild("btnCancel") as GuiObject)?.OnClick.Add(OnCancel);
            _window = new GuiWindow { Modal = true, Name = "Update question", ContentPane = _alert };
            // The frame's close button answers like Cancel.
            _window.Hidden += () => Close(false);
            SetLabel(_alert.GetChild("btnOK"), VerCheckLang.Confirm);
            SetLabel(_alert.GetChild("btnCancel"), VerCheckLang.Cancel);
        }
        SetLabel(_alert.GetChild("frame"), withCancel ? VerCheckLang.Version_Update_Confirm_Title : VerCheckLang.ErrorTitle);
        if (_alert.GetChild("textMessage") is GuiTextField text)
        {
            text.Text = message;
        }
        if (_alert.GetController("ctrlState") is { } state)
        {
            state.SelectedIndex = withCancel ? 1 : 0;
        }
        _window!.Show(root);
        _window.CenterOn(root, true);
        EngineLog.Info($"Update: asking \"{message.Replace('\n', ' ')}\"");
    }

    private static void SetLabel(GuiObject? target, string text)
    {
        if (target is GuiLabel label)
        {
            label.Text = text;
        }
        else if (target is GuiComponent component && component.GetChild("title") is GuiTextField title)
        {
            title.Text = text;
        }
    }

    private void OnOK(GuiEventContext context) => Close(true);

    private void OnCancel(GuiEventContext context) => Close(false);

    private void Close(bool ok)
    {
        var answer = _answer;
        if (answer is null)
        {
            return;
        }
        _answer = null;
        Question = null;
        if (_window is not null)
        {
            (_window.Parent as GuiRoot)?.HideWindow(_window);
        }
        answer?.TrySetResult(ok);
    }
}
