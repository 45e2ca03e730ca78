-- Output written before an error still comes out, and the exit status is 1.
io.write("partial ")
print("line")
error("broken")
