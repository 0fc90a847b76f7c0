#version 330
// The depth map keeps only depth; no colour is written.
void main()
{
}
