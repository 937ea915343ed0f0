namespace Platform; public static class TmpTrace { public static double Ms, Mesh, Vox; public static int N, MeshN; }
