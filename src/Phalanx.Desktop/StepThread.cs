using System.Runtime.ExceptionServices;
using Phalanx.Engine;

namespace Phalanx.Desktop;

/// <summary>
/// Steps the world on a thread of its own, one step per <see cref="Start"/>, so the window's thread can hand the
/// last frame to GL meanwhile. Every step of a windowed run goes through it, so game code always runs on the same
/// thread; the window's thread touches the world only between <see cref="Wait"/> and the next start.
/// </summary>
internal sealed class StepThread : IDisposable
{
    private readonly World _world;
    private readonly Thread _thread;
    private readonly SemaphoreSlim _go = new(0);
    private readonly SemaphoreSlim _done = new(0);
    private volatile bool _stopping;
    private ExceptionDispatchInfo? _error;

    public StepThread(World world)
    {
        _world = world;

        // A deep scene build recurses; give it the stack the main thread would have.
        _thread = new Thread(Run, 16 * 1024 * 1024) { Name = "World step", IsBackground = true };
        _thread.Start();
    }

    /// <summary>Managed bytes the step thread has allocated so far, as of the last finished step.</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>Processor time of the step thread so far, as of the last finished step, where the platform tells it.</summary>
    public TimeSpan? ProcessorTimeUsed { get; private set; }

    public bool Running { get; private set; }

    public void Start()
    {
        Running = true;
        _go.Release();
    }

    /// <summary>Waits for the step started last; an exception it let out is thrown here.</summary>
    public void Wait()
    {
        if (!Running)
        {
            return;
        }

        _done.Wait();
        Running = false;
        if (_error is { } error)
        {
            _error = null;
            error.Throw();
        }
    }

    public void Dispose()
    {
        // Waits without throwing: a step's failure comes out of the loop's Wait, and a dispose reached while another
        // exception is on its way out must not put the step's in its place.
        if (Running)
        {
            _done.Wait();
            Running = false;
            _error = null;
        }

        _stopping = true;
        _go.Release();
        _thread.Join();
        _go.Dispose();
        _done.Dispose();
    }

    private void Run()
    {
        while (true)
        {
            _go.Wait();
            if (_stopping)
            {
                return;
            }

            try
            {
                _world.Step();
            }
            catch (Exception e)
            {
                _error = ExceptionDispatchInfo.Capture(e);
            }

            AllocatedBytes = GC.GetAllocatedBytesForCurrentThread();
            ProcessorTimeUsed = ProcessorTime.CurrentThread;
            _done.Release();
        }
    }
}
