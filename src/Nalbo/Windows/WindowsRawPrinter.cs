/*
 * Sends ticket bytes to a Windows printer as one RAW spooler job and reports failures as
 * IOException. A target with the socket scheme goes to the direct printer; any other name is
 * opened, written as a job and then polled by job id until the queue gives a verdict or the
 * deadline passes. One printer handle serves writing, polling and cancelling, so it is closed only
 * after the last look. The listing and default-printer queries stand apart from this path and
 * share no state with it. Native calls that return variable-sized data are made twice, first for
 * the size and then for the data.
 */
using System.ComponentModel;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Engine.Logging;
using Nalbo.Printing;
using OrvikApp.Tamsel;

namespace Nalbo.Windows;

/// <summary>
/// The Windows spooler's printers: the installed and the default printer from winspool, a ticket as one
/// RAW job. A job counts as printed once the spooler took it and, where the spooler reports on it, the
/// job finished without an error; a job in error, offline or out of paper is taken back and reported.
/// A network printer's raw port ("socket://HOST:PORT") is written directly, as on the other desktops.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed partial class WindowsRawPrinter(DesktopRawPrinter direct) : IRawPrinter
{
    /// <summary>
    /// These values are fixed by the Windows spooler API. The job status ones are single bits and
    /// can arrive combined, so they are tested with a mask and not with equality.
    /// </summary>
    private const uint PrinterEnumLocal = 0x2, PrinterEnumConnections = 0x4;
    private const int ErrorInsufficientBuffer = 122, ErrorInvalidParameter = 87, ErrorFileNotFound = 2;
    private const uint JobStatusPaused = 0x1, JobStatusError = 0x2, JobStatusDeleting = 0x4, JobStatusOffline = 0x20, JobStatusPaperOut = 0x40;
    private const uint JobStatusPrinted = 0x80, JobStatusDeleted = 0x100, JobStatusComplete = 0x1000, JobStatusUserIntervention = 0x10000;
    private const uint JobControlDelete = 5;

    public bool IsSupported => true;

    /// <summary>How often a spooled job is looked at.</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromMilliseconds(200);

    public Task<IReadOnlyList<string>> InstalledPrintersAsync(CancellationToken ct) => Task.Run(() =>
    {
        try
        {
            return (IReadOnlyList<string>)EnumeratePrinters();
        }
        catch (Win32Exception e)
        {
            // A failed listing gives the same empty list as a machine with no printers; only the
            // log tells them apart.
            Log.Warning("[Printing] Printers not listed: " + e.Message);
            return [];
        }
    }, ct);

    public Task<string?> DefaultPrinterAsync(CancellationToken ct) => Task.Run(DefaultPrinter, ct);

    private static unsafe string? DefaultPrinter()
    {
        int size = 0;
        // With no buffer this call only fills in size, counted in characters with the closing
        // null. With no default printer size stays 0 and the result is null.
        GetDefaultPrinterW(null, ref size);
        if (size is <= 0 or > 4096) return null;
        var name = new char[size];
        fixed (char* buffer = name)
        {
            if (!GetDefaultPrinterW(buffer, ref size)) return null;
        }
        // The array includes the terminator: a printer called "ABC" gives size 4, and trimming the
        // null leaves three characters.
        return new string(name).TrimEnd('\0') is { Length: > 0 } text ? text : null;
    }

    public Task SendAsync(string printer, string jobName, byte[] data, TimeSpan timeout, CancellationToken ct)
    {
        if (printer.StartsWith(PrinterTarget.SocketScheme, StringComparison.OrdinalIgnoreCase)) return direct.SendAsync(printer, jobName, data, timeout, ct);
        return SendToSpoolerAsync(printer, jobName, data, timeout, ct);
    }

    private async Task SendToSpoolerAsync(string printer, string jobName, byte[] data, TimeSpan timeout, CancellationToken ct)
    {
        // The clock starts before the printer is opened, so opening and writing use up part of the
        // timeout. It is only compared inside the polling loop and does not interrupt those two
        // steps.
        var deadline = DateTime.UtcNow + timeout;
        IntPtr handle = await Task.Run(() => Open(printer), ct).ConfigureAwait(false);
        try
        {
            int job = await Task.Run(() => WriteJob(handle, printer, jobName, data), ct).ConfigureAwait(false);
            while (true)
            {
                // The order of the checks below decides mixed states. Printed or complete wins
                // over error bits, so 0x82 (printed and error) returns normally, and a deleted job
                // is reported as cancelled even if it also carries an error.
                var (known, status) = JobStatus(handle, job);
                // Gone from the queue, or kept there as done: the printer has it.
                if (!known || (status & (JobStatusPrinted | JobStatusComplete)) != 0) return;
                if ((status & (JobStatusDeleted | JobStatusDeleting)) != 0)
                    throw new IOException($"The ticket was cancelled on \"{printer}\"");
                if ((status & (JobStatusError | JobStatusOffline | JobStatusPaperOut | JobStatusUserIntervention)) != 0)
                {
                    Cancel(handle, job);
                    throw new IOException($"The printer \"{printer}\" did not print the ticket ({Describe(status)})");
                }
                // Checked after the status, so a job seen as finished on the last look still
                // succeeds, and even a zero timeout gets one look. A paused job is not an error in
                // itself; it waits here until the deadline.
                if (DateTime.UtcNow >= deadline)
                {
                    Cancel(handle, job);
                    throw new IOException($"The printer \"{printer}\" did not print the ticket within {timeout.TotalSeconds:0} s" +
                        ((status & JobStatusPaused) != 0 ? " (the job is paused)" : ""));
                }
                await Task.Delay(PollInterval, ct).ConfigureAwait(false);
            }
        }
        finally
        {
            ClosePrinter(handle);
        }
    }

    private static List<string> EnumeratePrinters()
    {
        const uint flags = PrinterEnumLocal | PrinterEnumConnections;
        // Expected to fail for lack of a buffer; only the needed byte count matters. Zero bytes
        // means there is nothing to list.
        EnumPrintersW(flags, null, 4, IntPtr.Zero, 0, out uint needed, out _);
        if (needed == 0) return [];
        IntPtr buffer = Marshal.AllocHGlobal((int)needed);
        try
        {
            // If the list outgrew the buffer since the size was asked, this fails and
            // InstalledPrintersAsync turns the exception into an empty list.
            if (!EnumPrintersW(flags, null, 4, buffer, needed, out _, out uint count))
                throw new Win32Exception(Marshal.GetLastPInvokeError());
            // PRINTER_INFO_4W: printer name, server name, attributes.
            int stride = 2 * IntPtr.Size + IntPtr.Size;
            var names = new List<string>((int)count);
            for (int i = 0; i < count; i++)
            {
                // Each record is two pointers plus a 4-byte attribute field padded to pointer
                // size: 24 bytes in a 64-bit process, 12 in a 32-bit one. The names lie in the
                // same buffer, so they must be copied into strings before it is freed.
                IntPtr name = Marshal.ReadIntPtr(buffer, i * stride);
                if (Marshal.PtrToStringUni(name) is { Length: > 0 } text) names.Add(text);
            }
            return names;
        }
        finally
        {
            Marshal.FreeHGlobal(buffer);
        }
    }

    private static IntPtr Open(string printer)
    {
        if (OpenPrinterW(printer, out IntPtr handle, IntPtr.Zero)) return handle;
        int error = Marshal.GetLastPInvokeError();
        throw new IOException($"The printer \"{printer}\" cannot be opened: {new Win32Exception(error).Message}");
    }

    private static unsafe int WriteJob(IntPtr handle, string printer, string jobName, byte[] data)
    {
        // DocInfo1 holds raw addresses of these strings, so they must stay pinned while the
        // spooler reads it. RAW makes the spooler pass the bytes on without rendering them.
        fixed (char* name = jobName + "\0", type = "RAW\0")
        {
            var doc = new DocInfo1 { DocName = (IntPtr)name, OutputFile = IntPtr.Zero, Datatype = (IntPtr)type };
            int job = StartDocPrinterW(handle, 1, ref doc);
            // Zero means no job was created, so there is nothing to cancel or end yet.
            if (job == 0) throw new IOException($"The printer \"{printer}\" refused the ticket: {LastError()}");
            string? failure = StartPagePrinter(handle) ? null : "refused the ticket: " + LastError();
            fixed (byte* bytes = data)
            {
                int offset = 0;
                while (failure is null && offset < data.Length)
                {
                    // The spooler may take fewer bytes than offered: of 1000 bytes with 600 taken,
                    // the next round offers 400 from offset 600. Taking 0 counts as failure,
                    // otherwise the loop would never end.
                    if (!WritePrinter(handle, bytes + offset, (uint)(data.Length - offset), out uint took) || took == 0)
                        failure = "could not take the whole ticket: " + LastError();
                    offset += (int)took;
                }
            }
            // A half-written job is taken back, so nothing half comes out later.
            if (failure is not null) Cancel(handle, job);
            else EndPagePrinter(handle);
            // EndDocPrinter stands first in the condition so that it also runs after a failure and
            // closes the document. The first failure is kept, since its text was built before
            // Cancel could change the last error.
            if (!EndDocPrinter(handle) && failure is null) failure = "did not take the ticket: " + LastError();
            if (failure is not null) throw new IOException($"The printer \"{printer}\" {failure}");
            return job;
        }
    }

    /// <summary>The job's status bits; not known once the spooler no longer holds the job.</summary>
    private static (bool Known, uint Status) JobStatus(IntPtr handle, int job)
    {
        // The size probe should fail with "insufficient buffer" and a needed size. Other outcomes
        // give not known, which SendToSpoolerAsync takes as the job having left the queue.
        GetJobW(handle, (uint)job, 1, IntPtr.Zero, 0, out uint needed);
        int error = Marshal.GetLastPInvokeError();
        if (needed == 0 || (error != ErrorInsufficientBuffer && error != 0)) return (false, 0);
        IntPtr buffer = Marshal.AllocHGlobal((int)needed);
        try
        {
            // The job can leave the queue between the two calls; that too comes back as not known.
            if (!GetJobW(handle, (uint)job, 1, buffer, needed, out _)) return (false, 0);
            // Status follows the job id and six pointers: byte 56 in a 64-bit process, where the
            // id is padded to 8, and byte 28 in a 32-bit one.
            return (true, (uint)Marshal.ReadInt32(buffer, JobInfo1StatusOffset));
        }
        finally
        {
            Marshal.FreeHGlobal(buffer);
        }
    }

    // JOB_INFO_1W: JobId, then seven string pointers (printer, machine, user, document, datatype, status text), then Status.
    private static int JobInfo1StatusOffset => IntPtr.Size == 8 ? 8 + 6 * 8 : 4 + 6 * 4;

    /// <summary>
    /// Level 0 with no job data applies just the delete command. A failure is only logged, so the
    /// caller can still throw the error that led here.
    /// </summary>
    private static void Cancel(IntPtr handle, int job)
    {
        if (!SetJobW(handle, (uint)job, 0, IntPtr.Zero, JobControlDelete))
            Log.Warning($"[Printing] Job {job} not cancelled: {LastError()}");
    }

    /// <summary>
    /// Joins the text of each set bit: 0x60 gives "offline, out of paper".
    /// </summary>
    private static string Describe(uint status)
    {
        var parts = new List<string>();
        if ((status & JobStatusError) != 0) parts.Add("error");
        if ((status & JobStatusOffline) != 0) parts.Add("offline");
        if ((status & JobStatusPaperOut) != 0) parts.Add("out of paper");
        if ((status & JobStatusUserIntervention) != 0) parts.Add("needs attention");
        return string.Join(", ", parts);
    }

    /// <summary>
    /// Must be called directly after the failing native call, because the next one that records an
    /// error overwrites the value. Codes 87, 2 and 0 are shown as numbers, others as the system's
    /// message.
    /// </summary>
    private static string LastError()
    {
        int error = Marshal.GetLastPInvokeError();
        return error is ErrorInvalidParameter or ErrorFileNotFound or 0 ? "error " + error : new Win32Exception(error).Message;
    }

    /// <summary>
    /// Passed to StartDocPrinterW as its level 1 structure, so the order and size of the fields
    /// must match the native layout. A zero OutputFile means the job goes to the printer and not to
    /// a file.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct DocInfo1
    {
        public IntPtr DocName;
        public IntPtr OutputFile;
        public IntPtr Datatype;
    }

    /// <summary>
    /// SetLastError is what makes Marshal.GetLastPInvokeError return this call's error; without it
    /// the failure texts would be meaningless.
    /// </summary>
    [LibraryImport("winspool.drv", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool EnumPrintersW(uint flags, [MarshalAs(UnmanagedType.LPWStr)] string? name, uint level, IntPtr buffer, uint size, out uint needed, out uint returned);

    [LibraryImport("winspool.drv", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static unsafe partial bool GetDefaultPrinterW(char* buffer, ref int size);

    [LibraryImport("winspool.drv", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool OpenPrinterW([MarshalAs(UnmanagedType.LPWStr)] string name, out IntPtr handle, IntPtr defaults);

    [LibraryImport("winspool.drv", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool ClosePrinter(IntPtr handle);

    /// <summary>
    /// Returns the job id and not a BOOL, so it has no Boolean marshalling like its neighbours.
    /// </summary>
    [LibraryImport("winspool.drv", SetLastError = true)]
    private static partial int StartDocPrinterW(IntPtr handle, uint level, ref DocInfo1 doc);

    [LibraryImport("winspool.drv", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool StartPagePrinter(IntPtr handle);

    [LibraryImport("winspool.drv", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static unsafe partial bool WritePrinter(IntPtr handle, byte* bytes, uint count, out uint written);

    [LibraryImport("winspool.drv", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool EndPagePrinter(IntPtr handle);

    [LibraryImport("winspool.drv", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool EndDocPrinter(IntPtr handle);

    [LibraryImport("winspool.drv", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetJobW(IntPtr handle, uint job, uint level, IntPtr buffer, uint size, out uint needed);

    [LibraryImport("winspool.drv", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetJobW(IntPtr handle, uint job, uint level, IntPtr info, uint command);
}
