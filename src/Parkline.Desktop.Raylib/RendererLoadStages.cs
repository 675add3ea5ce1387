namespace Parkline.Desktop;

/// <summary>
/// The renderer's share of a load, in ms: the shapes and prisms the scene's meshes use (built and uploaded on first
/// use), finding the fixed meshes, merging them into patches on the CPU, uploading the patches, and sizing the
/// per-frame buffers.
/// </summary>
public readonly record struct RendererLoadStages(double ShapesMs, double SelectMs, double MergeMs, double UploadMs, double BuffersMs);
