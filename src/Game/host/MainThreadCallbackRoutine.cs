using System.Collections;

namespace Pellam;

// Runs the callback in its first step, then waits one frame and ends.
internal sealed class MainThreadCallbackRoutine(Action callback) : IEnumerator
{
    private int _step;

    public object? Current => null;

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                callback();
                return true;
            case 1:
                _step = 2;
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException("A main-thread callback routine cannot be restarted.");
}
